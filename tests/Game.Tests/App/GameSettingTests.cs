/*
 * Checks how GameSetting.Parse fills settings from JSON, and how ListSceneStyle chooses between
 * two parsed lists by the mixed test group.
 */
using System.Numerics;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.App;

public sealed class GameSettingTests
{
    [Fact]
    public void Values_the_asset_leaves_out_keep_the_class_defaults()
    {
        var s = GameSetting.Parse("""{ "f_FollowTimeScale": 0.25, "v2_OfflineEarningsTime": [60, 600] }""");
        Assert.Equal(0.25f, s.f_FollowTimeScale);
        Assert.Equal(new Vector2(60, 600), s.v2_OfflineEarningsTime);
        Assert.Equal(7f, s.CamareMaxAngle_X);
        Assert.Equal(-5f, s.Camare_X_Offect);
        Assert.Equal("Mix2", s.ABTestMix2);
        Assert.Equal(0.004f, s.f_HitDelayed);
        Assert.Empty(s.lis_SceneStyle);
    }

    [Fact]
    public void The_style_list_in_force_follows_the_mixed_test_group()
    {
        var s = GameSetting.Parse("""
            { "lis_SceneStyle": [ { "SceneStyleName": "City", "BossLevelName": "CityBoss" } ],
              "lis_SceneStyleTestBoss": [ { "SceneStyleName": "Desert", "Kill": 5 } ] }
            """);
        // The City entry gives no Kill, so it gets the default of 10, while Desert sets its own.
        Assert.Equal(10, s.lis_SceneStyle[0].Kill);
        // MixedTestGroup is static, so it is put back in the finally block even when an assertion
        // fails.
        var before = GameSetting.MixedTestGroup;
        try
        {
            GameSetting.MixedTestGroup = () => ABTest.C;
            Assert.Equal("Desert", s.ListSceneStyle[0].SceneStyleName);
            GameSetting.MixedTestGroup = () => ABTest.B;
            Assert.Equal("City", s.ListSceneStyle[0].SceneStyleName);
            s.ListSceneStyle = [];
            // Assigning an empty list does not empty what the property returns: group B still sees
            // one style.
            Assert.Single(s.ListSceneStyle);
        }
        finally
        {
            GameSetting.MixedTestGroup = before;
        }
    }
}
