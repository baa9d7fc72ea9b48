/*
 * Measures how far the magnified picture moves for each pixel of mouse travel, over several swing
 * limits, weapons and window sizes. The test sets these up, loads the weapon, raises the scope,
 * drags along one axis at a time and turns the change of muzzle direction into picture pixels.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Combat;

/// <summary>A pixel of mouse travel moves the magnified picture by the same amount whatever the swing, the zoom and the window.</summary>
public sealed class AimScaleTests : CombatFixture
{
    private Vector3 Forward => View.tran_Muzzle!.Forward;

    /// <summary>Picture pixels through the scope between two directions of the rifle.</summary>
    private float PicturePixels(Vector3 from, Vector3 to, float focus, int height)
    {
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        // Half the picture height matches the tangent of half the view angle. With a focus of 10
        // degrees and a height of 720, a turn of 1 degree is 0.01746 * 360 / 0.08749, about 72
        // pixels.
        return MathF.Tan(angle) * (height / 2f) / MathF.Tan(focus * 0.5f * MathUtil.Deg2Rad);
    }

    [Theory]
    // swing (degrees each way), weapon (its zoom), window
    [InlineData(45, 14, "98k", 1280, 720)]
    [InlineData(45, 14, "rail", 1280, 720)]
    [InlineData(45, 14, "rpg", 800, 600)]
    [InlineData(7, 7, "barrett", 1280, 720)]
    [InlineData(60, 20, "awm", 3440, 1440)]
    [InlineData(20, 10, "spg", 2560, 1080)]
    public void A_mouse_pixel_moves_the_scope_picture_by_the_same_amount_on_both_axes(int swingX, int swingY, string weapon, int width, int height)
    {
        var setting = GameSetting.Instance;
        setting.CamareMaxAngle_X = swingX;
        setting.CamareMaxAngle_Y = swingY;
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        // The reward weapon is stocked by count, the others are added and selected. Either must be
        // done before LoadWeapon.
        if (weapon == PlayerView.RewardWeapon)
        {
            Archives.AddArchiveCount(ArchivesType.RewardWeapons, weapon, 3, "null");
        }
        else
        {
            Archives.AddArchive(ArchivesType.Weapon, weapon);
            Archives.UseArchiveItem(ArchivesType.Weapon, weapon);
        }

        View.LoadWeapon(true);
        Assert.True(Host.RunUntil(() => View.sTouchPanel is { b_CanTouch: true } && View.CanTouch, 300));
        var focus = View.temp_Weapon!.Focus;
        var centre = new Vector2(width / 2f, height / 2f);
        Host.PointerDown(centre);
        // Dragging starts only once the panel allows it, and the wait after that lets the scope
        // settle.
        Assert.True(Host.RunUntil(() => View.sTouchPanel!.b_CanDrag, 100), "the scope never came up");
        Host.RunFor(3f);

        const float Travel = 24f;
        var start = Forward;
        Host.PointerMove(centre + new Vector2(Travel, 0f));
        Host.RunFor(4f);
        var across = Forward;
        // Keeps the sideways travel and adds only the vertical one, so the turn from across to
        // here belongs to one axis.
        Host.PointerMove(centre + new Vector2(Travel, -Travel));
        Host.RunFor(4f);
        var down = Forward;
        Host.PointerUp(centre + new Vector2(Travel, -Travel));

        var perPixelX = PicturePixels(start, across, focus, height) / Travel;
        var perPixelY = PicturePixels(across, down, focus, height) / Travel;
        Assert.InRange(perPixelX, ScopeAim.PicturePixelsPerMousePixel * 0.85f, ScopeAim.PicturePixelsPerMousePixel * 1.15f);
        Assert.InRange(perPixelY, ScopeAim.PicturePixelsPerMousePixel * 0.85f, ScopeAim.PicturePixelsPerMousePixel * 1.15f);
    }
}
