namespace TitanScope.Game.Data;

/// <summary>How a weapon's scope behaves when it fires.</summary>
public enum SightType
{
    None = -1,
    common = 0,
    unfollow = 1,
    Quantity = 2,
}

/// <summary>One weapon of the collection (table "WeaponTemplate").</summary>
public sealed class WeaponTemplate : TemplateBase<WeaponTemplate>
{
    /// <summary>Place in the collection; below 0 hides the weapon from the showcase.</summary>
    public int Level;
    public string WeaponName = string.Empty;
    public string WeaponTips = string.Empty;
    public string WeaponPrefab = string.Empty;
    public string BulletPrefab = string.Empty;
    public string GunSightPrefab = string.Empty;
    public SightType en_SightType = SightType.None;

    /// <summary>Field of view of the scope in degrees.</summary>
    public float Focus;

    /// <summary>"signin" for a sign-in reward; otherwise how the weapon is earned ("debris", "default", "reward").</summary>
    public string UnlockType = string.Empty;
    public bool DefaultUnlock;

    /// <summary>Fragments granted per won level while this weapon is being collected.</summary>
    public int GetProgress;

    /// <summary>Fragments needed to unlock it.</summary>
    public int UnlockCount;
    public string UnlockTips = string.Empty;
    public bool ReloadBullet;

    /// <summary>Sound key of the shot.</summary>
    public string ShotSound = string.Empty;

    protected override int CellCount => 16;

    protected override void Fill(TableRow row)
    {
        Level = row.Int(nameof(Level));
        WeaponName = row.Text(nameof(WeaponName));
        WeaponTips = row.Text(nameof(WeaponTips));
        WeaponPrefab = row.Text(nameof(WeaponPrefab));
        BulletPrefab = row.Text(nameof(BulletPrefab));
        GunSightPrefab = row.Text(nameof(GunSightPrefab));
        en_SightType = row.Enum(nameof(en_SightType), SightType.None);
        Focus = row.Float(nameof(Focus));
        UnlockType = row.Text(nameof(UnlockType));
        DefaultUnlock = row.Bool(nameof(DefaultUnlock));
        GetProgress = row.Int(nameof(GetProgress));
        UnlockCount = row.Int(nameof(UnlockCount));
        UnlockTips = row.Text(nameof(UnlockTips));
        ReloadBullet = row.Bool(nameof(ReloadBullet));
        ShotSound = row.Text(nameof(ShotSound));
    }
}

/// <summary>One special bullet of the collection (table "BulletTemplate").</summary>
public sealed class BulletTemplate : TemplateBase<BulletTemplate>
{
    public int BulletIndex;
    public string BulletName = string.Empty;
    public string BulletDescription = string.Empty;
    public string BulletPrefab = string.Empty;

    /// <summary>"gold" or "signin".</summary>
    public string UnlockType = string.Empty;

    /// <summary>Progress needed before the bullet can be taken; −2 marks a sign-in bullet.</summary>
    public int Condition;

    /// <summary>Order in which bullets are offered after won levels.</summary>
    public int UnlockIndex;

    protected override int CellCount => 8;

    protected override void Fill(TableRow row)
    {
        BulletIndex = row.Int(nameof(BulletIndex));
        BulletName = row.Text(nameof(BulletName));
        BulletDescription = row.Text(nameof(BulletDescription));
        BulletPrefab = row.Text(nameof(BulletPrefab));
        UnlockType = row.Text(nameof(UnlockType));
        Condition = row.Int(nameof(Condition));
        UnlockIndex = row.Int(nameof(UnlockIndex));
    }
}

/// <summary>One level (table "MapTemplate").</summary>
public sealed class MapTemplate : TemplateBase<MapTemplate>
{
    public int CameraType;

    /// <summary>0 = normal level list, 1 = alternative list.</summary>
    public int ABTest;
    public bool IsBoss;

    /// <summary>Intro the camera animator plays; −1 = no intro.</summary>
    public int LevelIndex;
    public string LevelPrefab_b = string.Empty;
    public int SceneType_b;
    public string LevelPrefab_c = string.Empty;
    public string LevelPrefab_d = string.Empty;

    /// <summary>Resource name of the map.</summary>
    public string LevelPrefab = string.Empty;

    /// <summary>0 city, 1 open country, 2 closed landscape.</summary>
    public int SceneType;
    public int Gold;
    public string Icon = string.Empty;
    public string strName = string.Empty;
    public string strData = string.Empty;
    public string strTips = string.Empty;
    public int BulletNum;

    protected override int CellCount => 17;

    protected override void Fill(TableRow row)
    {
        CameraType = row.Int(nameof(CameraType));
        ABTest = row.Int(nameof(ABTest));
        IsBoss = row.Bool(nameof(IsBoss));
        LevelIndex = row.Int(nameof(LevelIndex));
        LevelPrefab_b = row.Text(nameof(LevelPrefab_b));
        SceneType_b = row.Int(nameof(SceneType_b));
        LevelPrefab_c = row.Text(nameof(LevelPrefab_c));
        LevelPrefab_d = row.Text(nameof(LevelPrefab_d));
        LevelPrefab = row.Text(nameof(LevelPrefab));
        SceneType = row.Int(nameof(SceneType));
        Gold = row.Int(nameof(Gold), 0, ContentLimits.MaxRewardGold, 0);
        Icon = row.Text(nameof(Icon));
        strName = row.Text(nameof(strName));
        strData = row.Text(nameof(strData));
        strTips = row.Text(nameof(strTips));
        // a negative count means no limit (the level plays without the bullet strip)
        BulletNum = row.Int(nameof(BulletNum), int.MinValue, ContentLimits.MaxBullets, ContentLimits.MaxBullets);
    }
}

/// <summary>One timed idle reward (table "OnlineTemplate").</summary>
public sealed class OnlineTemplate : TemplateBase<OnlineTemplate>
{
    /// <summary>Seconds of waiting before the reward can be taken.</summary>
    public int Time;
    public int AwardGold;

    protected override int CellCount => 3;

    protected override void Fill(TableRow row)
    {
        Time = row.Int(nameof(Time));
        AwardGold = row.Int(nameof(AwardGold), 0, ContentLimits.MaxRewardGold, 0);
    }
}

/// <summary>One day of the sign-in calendar (table "SignInTemplate").</summary>
public sealed class SignInTemplate : TemplateBase<SignInTemplate>
{
    /// <summary>Day index (0 = first day of the cycle).</summary>
    public int Level;
    public string Name = string.Empty;

    /// <summary>"Gold", "Weapon" or "Bullet".</summary>
    public string RewardType = string.Empty;
    public int RewardCount;
    public string RewardKey = string.Empty;

    protected override int CellCount => 6;

    protected override void Fill(TableRow row)
    {
        Level = row.Int(nameof(Level));
        Name = row.Text(nameof(Name));
        RewardType = row.Text(nameof(RewardType));
        RewardCount = row.Int(nameof(RewardCount), 0, ContentLimits.MaxRewardGold, 0);
        RewardKey = row.Text(nameof(RewardKey));
    }
}

/// <summary>One sound key (table "SoundTemplate").</summary>
public sealed class SoundTemplate : TemplateBase<SoundTemplate>
{
    /// <summary>Resource path of the clip ("Audio/shot_98k").</summary>
    public string ClipPath = string.Empty;
    public float Delay;
    public float volume;
    public bool IsLoop;

    protected override int CellCount => 5;

    protected override void Fill(TableRow row)
    {
        ClipPath = row.Text(nameof(ClipPath));
        Delay = row.Float(nameof(Delay));
        volume = row.Float(nameof(volume));
        IsLoop = row.Bool(nameof(IsLoop));
    }
}

/// <summary>
/// One interface text (table "StringTemplate", or "StringTemplate_Chinese" for Chinese). The text may
/// hold the two characters \ and n for a line break and "|||" between alternative wordings.
/// </summary>
public sealed class StringTemplate : TemplateBase<StringTemplate>
{
    public string text = string.Empty;

    protected override int CellCount => 2;

    protected override void Fill(TableRow row) => text = row.Text(nameof(text));
}

/// <summary>A list of string keys (table "MessageTemplate"); no screen reads it.</summary>
public sealed class MessageTemplate : TemplateBase<MessageTemplate>
{
    public List<StringTemplate?> textList = [];

    public StringTemplate? text => textList.Count > 0 ? textList[0] : null;

    protected override int CellCount => 2;

    protected override void Fill(TableRow row)
    {
        textList = [];
        foreach (var piece in row.Text(nameof(textList)).Split(','))
        {
            if (piece.Length > 0)
            {
                textList.Add(StringTemplate.Tem(piece));
            }
        }
    }
}
