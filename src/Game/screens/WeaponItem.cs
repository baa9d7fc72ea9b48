using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens;

/// <summary>
/// The showcase of one weapon: a turning model on its stand. A weapon the player cannot take yet is
/// shown in the grey "not available" skin, one that can be taken (or is owned, or comes from the
/// sign-in calendar) in its own skin. Where no model is registered, the weapon's picture stands in,
/// dark while unavailable.
/// </summary>
public sealed class WeaponItem : GameBehaviour
{
    public const string ModelFolder = "Entities/Prefabs/weapon_ui/ui_";
    public const string MaterialFolder = "Entities/Materials/skin_";
    public const string UnavailableSkin = "Entities/Materials/skin_-2";

    /// <summary>The weapons the player view holds; shown turning in the showcase when no showcase model exists.</summary>
    public const string WeaponFolder = "Entities/Prefabs/Weapon/";

    /// <summary>Seconds per turn of the showcased model.</summary>
    public const float TurnSeconds = 6f;

    public static readonly Color UnavailableTint = new(0.16f, 0.2f, 0.28f, 1f);

    public ToggleGroup? ui_ToggleGroup;
    public List<WeaponData> lis_WeaponData = [];
    public WeaponData? Select_Weapon;

    /// <summary>One weapon's slot in the showcase.</summary>
    public sealed class WeaponData
    {
        public string str_Key = string.Empty;
        public GameObject? tl_Select;
        public List<MeshRenderer> weapons = [];
        public Material? Unlock;
        public Material? Lock;

        /// <summary>The picture shown when the weapon has no model.</summary>
        public Image? picture;

        /// <summary>The weapon's model drawn into the showcase picture.</summary>
        public ModelPortrait? portrait;

        /// <summary>Whether the weapon is shown in its not-available look.</summary>
        public bool ShowsUnavailable;
    }

    /// <summary>Shows exactly the slot of <paramref name="record"/>, in the skin its state asks for.</summary>
    public void ShowWeapon(WeaponTemplate? record)
    {
        if (record is null)
        {
            return;
        }

        var data = lis_WeaponData.FirstOrDefault(d => d.str_Key == record.key) ?? MakeSlot(record);
        foreach (var d in lis_WeaponData)
        {
            ScreenTools.SetShown(d.tl_Select, d == data);
        }

        Select_Weapon = data;
        var unavailable = !Archives.IsHaveArchive(ArchivesType.Weapon, record.key) && record.UnlockType != "signin" &&
            Archives.GetArchiveCount(ArchivesType.WeaponDebris, record.key, 0) < record.UnlockCount;
        data.ShowsUnavailable = unavailable;
        foreach (var r in data.weapons)
        {
            r.Material = unavailable ? data.Unlock : data.Lock;
        }

        if (data.picture is not null)
        {
            data.picture.Color = unavailable ? UnavailableTint : Color.White;
        }

        data.portrait?.SetTint(unavailable ? UnavailableTint : null);
    }

    private WeaponData MakeSlot(WeaponTemplate record)
    {
        var slot = UIFactory.Stretched("Toggle_Item_" + record.key, Transform);
        var point = UIFactory.Stretched("model_point", slot);
        var data = new WeaponData { str_Key = record.key, tl_Select = slot.GameObject };
        var model = Resources.LoadPrefab(ModelFolder + record.WeaponPrefab);
        if (model is not null)
        {
            var go = model.Instantiate(point);
            go.GetComponentsInChildren(data.weapons, includeInactive: true);
            data.Unlock = Resources.Load<Material>(UnavailableSkin) ?? new Material(UnavailableTint, "skin_-2");
            data.Lock = Resources.Load<Material>(MaterialFolder + record.key) ?? data.weapons.FirstOrDefault()?.Material;
            point.TweenLocalEuler(new Vector3(0, 360, 0), TurnSeconds).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
        }
        else if (ModelPortrait.Create(WeaponFolder + record.WeaponPrefab, point) is { } portrait)
        {
            data.portrait = portrait;
            portrait.TurnSeconds = TurnSeconds;
        }
        else
        {
            var pic = UIFactory.Create("picture", point).Stretch(10, 20, 10, 20);
            data.picture = UIFactory.Image(pic, Color.White, UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, record.WeaponPrefab));
            data.picture.PreserveAspect = true;
            data.picture.RaycastTarget = false;

            // a picture cannot turn: it floats gently on its stand instead
            pic.TweenAnchorPosY(8, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }

        lis_WeaponData.Add(data);
        return data;
    }

    /// <summary>Only the centred showcase turns; the others hold still (each turn redraws the model).</summary>
    public void SetTurning(bool turning)
    {
        foreach (var d in lis_WeaponData)
        {
            if (d.portrait is not null)
            {
                d.portrait.TurnSeconds = turning ? TurnSeconds : 0f;
            }
        }
    }

    protected override void OnDestroy() => Tweens.KillTarget(this);
}
