using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Core;
using TitanScope.Game.World.Maps;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Combat.Hud;

/// <summary>
/// What threatens the humans, on the aiming panel: their lives left in the corner, and a marker for
/// each creature that has started an attack on them — over it while it is in the picture, on the
/// edge of the screen toward it while it is not — with a short cry when the attack starts.
/// </summary>
public sealed class ThreatHud : GameBehaviour
{
    /// <summary>How long a marker stays up after its attack started, unless the attack ends sooner (seconds of game time).</summary>
    public const float WarnSeconds = 3f;

    /// <summary>Pixels between a marker on the edge and the edge itself.</summary>
    public const float EdgeMargin = 56f;

    public const string WarnSound = "human_scream";
    public const string LivesLabel = "@hud_humans";

    public Text? tx_Lives;

    /// <summary>The box holding the lives, shown and hidden with them.</summary>
    public GameObject? go_Lives;
    public RectTransform? MarkerArea;
    public readonly List<RectTransform> Markers = [];

    private readonly HashSet<CharacterController> watched = [];
    private readonly List<(CharacterController Creature, float Until)> threats = [];
    private MapController? map;
    private int shownLives = int.MinValue;

    /// <summary>The level is being played (not its home screen, intro or result).</summary>
    private static bool InPlay => PlayerView.Current is { b_InGame: true };

    /// <summary>Creatures whose attack is being warned of now.</summary>
    public IEnumerable<CharacterController> Threats => threats.Select(t => t.Creature);

    protected override void Update()
    {
        if (ILevelDirector.Current?.Map is MapController current && current != map)
        {
            map = current;
            watched.Clear();
            threats.Clear();
        }

        Watch();
        ShowLives();
        ShowMarkers();
    }

    private void Watch()
    {
        if (map is null)
        {
            return;
        }

        foreach (var enemy in map.Enemies)
        {
            if (watched.Add(enemy))
            {
                enemy.ED_AttackStarted += OnAttackStarted;
                enemy.ED_ActionComplete += OnAttackEnded;
                enemy.ED_AttackEnded += OnAttackEnded;
            }
        }
    }

    private void OnAttackStarted(CharacterController creature)
    {
        threats.RemoveAll(t => t.Creature == creature);
        threats.Add((creature, Time.Now + WarnSeconds));
        SoundManager.Instance?.PlayEffect(WarnSound);
    }

    private void OnAttackEnded(CharacterController creature) => threats.RemoveAll(t => t.Creature == creature);

    private void ShowLives()
    {
        if (tx_Lives is null)
        {
            return;
        }

        var lives = map?.MaxHp ?? 0;
        var shown = map is not null && InPlay;
        var box = go_Lives ?? tx_Lives.GameObject;
        if (box.ActiveSelf != shown)
        {
            box.SetActive(shown);
        }
        if (lives != shownLives)
        {
            shownLives = lives;
            tx_Lives.Value = $"{SKUtils.GetTextFromTemp(LivesLabel)} × {Math.Max(0, lives)}";
        }
    }

    private void ShowMarkers()
    {
        threats.RemoveAll(t => t.Until < Time.Now || t.Creature.IsDestroyed || t.Creature.b_IsDie);
        var cam = ViewCamera();
        for (var i = 0; i < Markers.Count; i++)
        {
            var marker = Markers[i];
            var show = i < threats.Count && cam is not null && MarkerArea is not null && InPlay;
            marker.GameObject.SetActive(show);
            if (show)
            {
                var at = MarkerPoint(cam!, CreaturePoints.Trunk(threats[i].Creature), new Vector2(Screen.Width, Screen.Height), EdgeMargin);
                marker.AnchoredPosition = MarkerArea!.ScreenToLocal(at);
            }
        }
    }

    /// <summary>The camera the player looks through now: the scope's while it is up, else the world's.</summary>
    private static Camera? ViewCamera()
    {
        var view = PlayerView.Current;
        if (view?.ShotCamera is { Enabled: true } scope)
        {
            return scope;
        }

        return view?.MainCamera is { Enabled: true } main ? main : Camera.Main;
    }

    /// <summary>
    /// Where a marker for <paramref name="world"/> goes on a screen of <paramref name="screen"/> pixels
    /// (origin bottom left): on it when it is in the picture, else on the edge (less <paramref name="margin"/>)
    /// along the line from the middle toward it — turned round when it is behind the camera.
    /// </summary>
    public static Vector2 MarkerPoint(Camera cam, Vector3 world, Vector2 screen, float margin)
    {
        var p = cam.WorldToScreenPoint(world);
        var centre = screen / 2f;
        var flat = new Vector2(p.X, p.Y);
        var inside = p.Z > 0f && flat.X >= margin && flat.X <= screen.X - margin && flat.Y >= margin && flat.Y <= screen.Y - margin;
        if (inside)
        {
            return flat;
        }

        var dir = flat - centre;
        if (p.Z <= 0f)
        {
            dir = -dir;
        }

        if (dir.LengthSquared() < 1e-6f)
        {
            dir = new Vector2(0f, -1f);
        }

        var half = centre - new Vector2(margin);
        var scale = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue);
        return centre + (dir * scale);
    }

    protected override void OnDestroy()
    {
        foreach (var enemy in watched)
        {
            enemy.ED_AttackStarted -= OnAttackStarted;
            enemy.ED_ActionComplete -= OnAttackEnded;
            enemy.ED_AttackEnded -= OnAttackEnded;
        }

        watched.Clear();
    }
}
