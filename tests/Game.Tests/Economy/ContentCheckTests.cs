/*
 * Runs ContentCheck.Run on the repository's assets folder and on damaged copies of it, then judges
 * the returned code and the report text. The damage tests share one path: CopyAssets fills a
 * scratch folder, one table or the settings file is rewritten there, and the check runs on that
 * folder. xUnit creates a new instance per test case, so each case damages its own copy, and
 * Dispose removes it. AssetsDir also serves MoneyAndProgressionTests, which loads the same tables.
 */
using TitanScope.Engine;
using TitanScope.Game.App;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Economy;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart on disk. Only the path is made here; CopyAssets creates the
    /// folder.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "titanscope-content-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        // A case that never called CopyAssets has no folder, and Directory.Delete would throw on a
        // missing path.
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding TitanScope.slnx, so the depth of
    /// the build output does not matter. Above the drive root dir becomes null and the method
    /// throws.
    /// </summary>
    internal static string AssetsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "assets");
    }

    /// <summary>
    /// Keeps the layout of AssetsDir, so the returned folder can be passed to ContentCheck.Run in
    /// its place. File.Copy refuses to overwrite, so call this once per test instance.
    /// </summary>
    private string CopyAssets()
    {
        Directory.CreateDirectory(Path.Combine(scratch, "tables"));
        foreach (var f in Directory.GetFiles(Path.Combine(AssetsDir(), "tables")))
        {
            File.Copy(f, Path.Combine(scratch, "tables", Path.GetFileName(f)));
        }

        File.Copy(Path.Combine(AssetsDir(), "GameSetting.json"), Path.Combine(scratch, "GameSetting.json"));
        return scratch;
    }

    [Fact]
    public void TheShippedContentIsClean()
    {
        var output = new StringWriter();
        var code = ContentCheck.Run(output, AssetsDir());

        // The full report serves as the failure message, which names the offending cell when a
        // table edit breaks this test.
        Assert.True(code == 0, output.ToString());
        var text = output.ToString();
        Assert.Contains("WeaponTemplate: 12 rows", text, StringComparison.Ordinal);
        Assert.Contains("SignInTemplate: 7 rows", text, StringComparison.Ordinal);
        Assert.Contains("content ok", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A broken reference can be reported away from the edit: renaming shot_awm in SoundTemplate is
    /// reported at the WeaponTemplate cell that uses it.
    /// </summary>
    [Theory]
    [InlineData("WeaponTemplate", "%^%20%^%default", "%^%twenty%^%default", "WeaponTemplate.txt line 1 cell 8 (Focus)")]
    [InlineData("OnlineTemplate", "online_gift_2%^%300%^%200", "online_gift_2%^%300", "OnlineTemplate.txt line 2 cell 2: row 'online_gift_2' has 2 cells")]
    [InlineData("SignInTemplate", "Weapon%^%1%^%spg", "Weapon%^%1%^%spg_missing", "SignInTemplate.txt line 7 cell 5 (RewardKey)")]
    [InlineData("MapTemplate", "CityBoss%^%", "CityBoss_renamed%^%", "BossLevelName: map key 'CityBoss'")]
    [InlineData("StringTemplate_Chinese", "@1004%^%", "@1004_gone%^%", "StringTemplate_Chinese.txt: key '@1004' is missing")]
    [InlineData("SoundTemplate", "shot_awm%^%", "shot_awm_x%^%", "WeaponTemplate.txt line 2 cell 15 (ShotSound)")]
    public void ABadCellOrReferenceIsNamed(string table, string find, string replace, string expected)
    {
        var dir = CopyAssets();
        var file = Path.Combine(dir, "tables", table + ".txt");
        var text = File.ReadAllText(file);
        // If the tables change and the search text is gone, Replace would alter nothing; this
        // stops the test with the real cause.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.NotEqual(0, ContentCheck.Run(output, dir));
        Assert.Contains(expected, output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Sets cell <paramref name="cell"/> of the row <paramref name="key"/> ("*": every row); cell -1 deletes each row's last cell.</summary>
    private static string EditCell(string text, string key, int cell, string value)
    {
        // Rows are separated by "%-%" and cells by "%^%"; line breaks are not separators.
        var rows = text.Split("%-%");
        for (var r = 0; r < rows.Length; r++)
        {
            // Line breaks after a row separator belong to the next row's text. For
            // "\r\nCity2%^%..." lead is 2, so the key compares as "City2" and the breaks are put
            // back afterwards.
            var lead = rows[r].Length - rows[r].TrimStart('\r', '\n').Length;
            var cells = rows[r][lead..].Split("%^%").ToList();
            // Text after a final separator has an empty first cell and is no row, so even "*"
            // passes it by.
            if (cells[0].Length == 0 || (key != "*" && cells[0] != key))
                continue;
            if (cell < 0)
                cells.RemoveAt(cells.Count - 1);
            else
                cells[cell] = value;
            rows[r] = rows[r][..lead] + string.Join("%^%", cells);
        }

        return string.Join("%-%", rows);
    }

    /// <summary>
    /// In the reports lines count from 1 and cells from 0, the same cell index EditCell takes.
    /// Deleting the last of 17 cells leaves indexes 0 to 15, so cell 16 is the one reported
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("MapTemplate", "City1", 11, "-100000", "MapTemplate.txt line 1 cell 11 (Gold): -100000 is outside 0 to 1000000")]
    [InlineData("MapTemplate", "City1", 11, "2147483647", "MapTemplate.txt line 1 cell 11 (Gold): 2147483647 is outside 0 to 1000000")]
    [InlineData("MapTemplate", "City2", 16, "100000", "MapTemplate.txt line 2 cell 16 (BulletNum): 100000 is outside")]
    [InlineData("MapTemplate", "*", -1, "", "MapTemplate.txt line 1 cell 16: row 'City1' has 16 cells, the table needs 17")]
    [InlineData("OnlineTemplate", "online_gift_1", 2, "2147483647", "OnlineTemplate.txt line 1 cell 2 (AwardGold): 2147483647 is outside")]
    [InlineData("SignInTemplate", "signin_1", 4, "-500", "SignInTemplate.txt line 1 cell 4 (RewardCount): -500 is outside")]
    public void AnAmountBeyondItsLimitOrAMissingColumnIsNamedAndReadsAsHarmless(string table, string key, int cell, string value, string expected)
    {
        var dir = CopyAssets();
        var file = Path.Combine(dir, "tables", table + ".txt");
        File.WriteAllText(file, EditCell(File.ReadAllText(file), key, cell, value));

        var output = new StringWriter();
        Assert.Equal(ContentCheck.ProblemsFound, ContentCheck.Run(output, dir));
        Assert.Contains(expected, output.ToString(), StringComparison.Ordinal);

        // the game reading the same table never pays or draws the absurd amount
        if (table == "MapTemplate" && cell >= 0)
        {
            // Single needs exactly one row with this key. The "*" case is kept out by the cell
            // test above, since no row has that key.
            var row = MapTemplate.ParseDetached(File.ReadAllText(file), []).Single(m => m.key == key);
            Assert.InRange(row.Gold, 0, ContentLimits.MaxRewardGold);
            Assert.InRange(row.BulletNum, 0, ContentLimits.MaxBullets);
        }
    }

    [Fact]
    public void UnreadableSettingsAreReported()
    {
        var dir = CopyAssets();
        File.WriteAllText(Path.Combine(dir, "GameSetting.json"), "{ \"lis_SceneStyle\": [ { \"Kill\": \"many\" } ");

        var output = new StringWriter();
        Assert.NotEqual(0, ContentCheck.Run(output, dir));
        Assert.Contains("error: GameSetting.json line 1", output.ToString(), StringComparison.Ordinal);
    }
}
