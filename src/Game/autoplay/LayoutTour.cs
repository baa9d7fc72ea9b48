/*
 * Drives the running game through a list of screens, one step per tick, and records what the
 * layout check finds on each. BeforeTick pulls the next value from a lazy iterator, Run, so a
 * yield lets one frame pass and a yielded false means a step failed. For each language and screen,
 * Run restarts the game scene, runs the opening steps, lets things settle, then looks in each
 * window shape and scale without reopening. Results gather in looks, which Finish turns into the
 * summary and exit code. PictureDue and WantedWindow carry requests to the window host.
 */
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Services;

namespace TitanScope.Game.Autoplay;

/// <summary>One look of the tour: a screen, a window shape, an interface size and a language, and what was wrong with it.</summary>
public sealed record LayoutLook(string Screen, int Width, int Height, int ScalePercent, string Language, IReadOnlyList<LayoutProblem> Problems)
{
    /// <summary>
    /// Also the stem of the picture's file name, for example "play-1280x720-150-en". A screen that
    /// could not be opened has zeros here, as in "win-0x0-0-en".
    /// </summary>
    public string Name => $"{Screen}-{Width}x{Height}-{ScalePercent}-{Language}";
}

/// <summary>
/// Opens every screen and pop-up of the real game — home at each chapter gate, play, win, lose, both
/// collections, the upgrade offer, idle and offline gold, the gifts, sign-in, settings, the dialogs and the
/// ad stand-ins — and looks at each on every window shape, interface size and language asked for with
/// <see cref="LayoutCheck"/>. Prints each fault and a summary; in the window it also leaves a picture of
/// each faulty look with its faults outlined in red.
/// </summary>
public sealed class LayoutTour : InputDriver
{
    /// <summary>
    /// Window sizes in pixels, from 4:3 (800x600) to 32:9 (5120x1440), used when the caller names
    /// none.
    /// </summary>
    public static readonly IReadOnlyList<(int W, int H)> AllShapes = [(800, 600), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440), (5120, 1440)];
    /// <summary>
    /// Percentages: Look divides them by 100, so 150 becomes a UserScale of 1.5.
    /// </summary>
    public static readonly IReadOnlyList<int> AllScales = [80, 150];
    public static readonly IReadOnlyList<string> AllLanguages = ["en", "zh"];

    private readonly TextWriter output;
    private readonly IReadOnlyList<(int W, int H)> shapes;
    private readonly IReadOnlyList<int> scales;
    private readonly IReadOnlyList<string> languages;
    /// <summary>
    /// Screen names to visit, compared exactly with those in Screens; null visits the whole list.
    /// </summary>
    private readonly IReadOnlyList<string>? only;
    private readonly IEnumerator<bool> steps;
    private readonly List<LayoutLook> looks = [];
    /// <summary>
    /// Null until the first BeforeTick; the steps run from there, so they may use it with "!".
    /// </summary>
    private GameEngine? engine;
    /// <summary>
    /// Counts the mark canvases made so far, which gives each one a name of its own.
    /// </summary>
    private int marks;

    public LayoutTour(TextWriter output, IReadOnlyList<(int W, int H)>? shapes = null, IReadOnlyList<int>? scales = null, IReadOnlyList<string>? languages = null, IReadOnlyList<string>? screens = null)
    {
        this.output = output;
        this.shapes = shapes ?? AllShapes;
        this.scales = scales ?? AllScales;
        this.languages = languages ?? AllLanguages;
        only = screens;
        // Run is an iterator, so none of its body executes here. It starts at the first MoveNext,
        // when the engine and the init properties have been set.
        steps = Run().GetEnumerator();
    }

    /// <summary>The screens the tour opens, in order.</summary>
    public static IReadOnlyList<string> ScreenNames => [.. Screens().Select(s => s.Name)];

    /// <summary>Every look taken so far.</summary>
    public IReadOnlyList<LayoutLook> Looks => looks;

    /// <summary>Set in the window: the size the window should take before the next look.</summary>
    public (int W, int H)? WantedWindow { get; private set; }

    /// <summary>Set in the window: the folder that receives a picture of each faulty look.</summary>
    public string? PictureFolder { get; init; }

    /// <summary>In the window: a picture of every look, faulty or not (for judging the screens by eye).</summary>
    public bool PictureEveryLook { get; init; }

    /// <summary>When set, the host saves the frame it is drawing to this file and clears it.</summary>
    public string? PictureDue { get; set; }

    /// <summary>The window host resizes itself to <see cref="WantedWindow"/>; headless the tour sets the size.</summary>
    public bool InWindow { get; init; }

    public override void BeforeTick(GameEngine engine)
    {
        this.engine = engine;
        // The tour stands still while a picture is due. The host must clear PictureDue, or no
        // further step is taken.
        if (Finished || PictureDue is not null)
        {
            return;
        }

        // The yielded value is not read here: a false matters only to the code that consumes it
        // inside the iterators.
        if (!steps.MoveNext())
        {
            Finished = true;
        }
    }

    public override void Finish(GameEngine engine)
    {
        var faulty = looks.Count(l => l.Problems.Count > 0);
        var faults = looks.Sum(l => l.Problems.Count);
        var screens = looks.Select(l => l.Screen).Distinct().Count();
        // The product is what was asked for, while the count after "=" is the looks in fact taken.
        // They differ when a screen fails to open, as it then adds one look per language instead
        // of one per shape and scale.
        output.WriteLine($"layout: {screens} screens × {shapes.Count} window shapes × {scales.Count} interface sizes × {languages.Count} languages = {looks.Count} looks; {faulty} with faults, {faults} faults");
        foreach (var group in looks.SelectMany(l => l.Problems).GroupBy(p => p.Fault).OrderBy(g => g.Key))
        {
            output.WriteLine($"  {group.Key}: {group.Count()}");
        }

        // A tour without looks also exits with 1, so a screen filter that matches nothing does not
        // pass as a clean result.
        ExitCode = faults == 0 && looks.Count > 0 ? 0 : 1;
    }

    private IEnumerable<bool> Run()
    {
        // the game's own start first: its first home screen sets up the save the tour then changes
        foreach (var step in Until(() => !LoadingScene.Loading && engine!.Scenes.FindObjectOfType<HomePanel>() is { IsDestroyed: false }, 1200))
        {
            yield return step;
        }

        // Shapes and scales share one opening of a screen, but each language needs a new start.
        // With the default lists a screen is opened twice and looked at 6 × 2 × 2 = 24 times.
        foreach (var language in languages)
        {
            foreach (var screen in Screens())
            {
                if (only is not null && !only.Contains(screen.Name))
                {
                    continue;
                }

                foreach (var step in Fresh(screen.Chapter, language))
                {
                    yield return step;
                }

                var ready = true;
                foreach (var step in screen.Open(this))
                {
                    // A false from the opening steps ends them at once. The steps after a failed
                    // wait never run, which is why they may rely on what the wait was for.
                    if (!step)
                    {
                        ready = false;
                        break;
                    }

                    yield return true;
                }

                if (!ready)
                {
                    output.WriteLine($"layout: {screen.Name} ({language}) could not be opened");
                    // The failure is stored as a look with one problem, so it shows in the summary
                    // and turns the exit code to 1 instead of being passed over.
                    looks.Add(new LayoutLook(screen.Name, 0, 0, 0, language, [new LayoutProblem(LayoutFault.NoWayOut, screen.Name, default, "the screen could not be opened")]));
                    continue;
                }

                foreach (var step in Settle())
                {
                    yield return step;
                }

                foreach (var (w, h) in shapes)
                {
                    foreach (var scale in scales)
                    {
                        foreach (var step in Look(screen.Name, w, h, scale, language))
                        {
                            yield return step;
                        }
                    }
                }
            }
        }

        // The tour wrote UserScale directly for its looks; this applies the interface size setting
        // again at the end.
        UIScaleSetting.Apply(engine!);
    }

    /// <summary>A new life of the game scene at <paramref name="chapter"/>, in <paramref name="language"/>, waiting until home takes presses.</summary>
    private IEnumerable<bool> Fresh(int chapter, string language)
    {
        var e = engine!;
        SetWindow(1280, 720);
        UISystem.Of(e).UserScale = 1f;
        // The chapter is changed before the restart below, so the new home is built for it.
        if (GameManager.Chapter != chapter)
        {
            GameManager.AddChapter(chapter);
        }

        LanguageSetting.Set(language);
        // The previous screen may have left the game paused or slowed, and the restart should run
        // at normal speed.
        Time.TimeScale = 1f;
        // An ad overlay still up from the previous screen would otherwise lie over the new home.
        foreach (var o in e.Scenes.FindObjectsOfType<AdOverlay>())
        {
            GameObject.Destroy(o.GameObject);
        }

        // as a restart does: the pooled panels go, so they are built again in the language now chosen
        Archives.CleanAllEvent();
        TimerManager.Instance?.ClearAllTimer();
        PoolManager.Instance?.DestroyAllObj();
        GmPanel.RestGame();
        // One frame passes before the polling starts. The wait also tests IsDestroyed, so a home
        // panel on its way out does not count as the new one.
        yield return true;
        foreach (var step in Until(() => !LoadingScene.Loading && e.Scenes.FindObjectOfType<HomePanel>() is { IsDestroyed: false } && !(UIManager.Instance?.IsMasking ?? false), 1200))
        {
            yield return step;
        }

        // the pop-ups a new day or a long absence brings have looks of their own: each screen is seen without them
        for (var i = 0; i < 30; i++)
        {
            yield return true;
        }

        // ToList takes a snapshot, so closing a panel cannot disturb the search that feeds this
        // loop.
        foreach (var popup in e.Scenes.FindObjectsOfType<SignInPanel>().Cast<UITool>().Concat(e.Scenes.FindObjectsOfType<OffLinePanel>()).ToList())
        {
            UIManager.Instance?.Close(popup);
        }

        foreach (var step in Until(() => !(UIManager.Instance?.IsMasking ?? false), 120))
        {
            yield return step;
        }
    }

    /// <summary>Lets opening animations, counters and flights finish.</summary>
    private IEnumerable<bool> Settle()
    {
        // 1.5 s on the real clock: panels have opened and counters counted, and an ad's card is still up
        var waited = 0.0;
        // Unscaled time keeps counting when a screen sets the time scale to zero. At 60 frames a
        // second this takes about 90 frames; the limit of 600 ends the wait if frames are shorter
        // than 2.5 ms.
        for (var i = 0; i < 600 && waited < 1.5; i++)
        {
            waited += engine!.Clock.UnscaledDeltaTime;
            yield return true;
        }

        foreach (var step in Until(() => !(UIManager.Instance?.IsMasking ?? false), 300))
        {
            yield return step;
        }
    }

    /// <summary>Also walks every look with the Tab key alone and names each control the focus never reaches.</summary>
    public bool WalkByKeys { get; init; }

    // as a player without a mouse does: Tab once for every control a click would reach, plus one
    private static IEnumerable<bool> KeyWalk(GameEngine e, List<LayoutProblem> missed)
    {
        var nav = e.GetSystem<FocusNavigator>();
        // The list is fixed before the first Tab, so the number of presses does not change if
        // controls come or go during the walk.
        var reachable = nav.Reachable().ToList();
        var focused = new HashSet<Selectable>();
        // The "<=" gives the extra press: 5 reachable controls get 6 Tabs. The set ignores a
        // control that is focused twice.
        for (var i = 0; i <= reachable.Count; i++)
        {
            // Press and release fall on separate frames, so each round is a new key press rather
            // than one held key. The focus is read after the release.
            e.Input.SetKey(Key.Tab, true);
            yield return true;
            e.Input.SetKey(Key.Tab, false);
            yield return true;
            if (nav.Focused is { } f)
            {
                focused.Add(f);
            }
        }

        // Controls that vanished or were switched off during the walk are left out, since the
        // focus could no longer land on them.
        foreach (var c in reachable.Where(c => !focused.Contains(c) && !c.IsDestroyed && c.IsActiveAndEnabled))
        {
            missed.Add(new LayoutProblem(LayoutFault.NotByKeys, c.GameObject.Name, c.RectTransform.ScreenRect, "Tab never brings the focus here"));
        }
    }

    /// <summary>
    /// Takes one look at the screen now open. The result is stored and printed before any picture
    /// is made, so the marks drawn for the picture are not part of what was inspected.
    /// </summary>
    private IEnumerable<bool> Look(string screen, int w, int h, int scale, string language)
    {
        var e = engine!;
        SetWindow(w, h);
        UISystem.Of(e).UserScale = scale / 100f;
        yield return true;
        // In the window the host resizes in its own time, so the size is polled for up to 120
        // frames. Headless it already matches and this adds no frame.
        foreach (var step in Until(() => e.ScreenWidth == w && e.ScreenHeight == h, 120))
        {
            yield return step;
        }

        // One more frame lets the layout follow the new size and scale before it is measured.
        yield return true;
        var problems = LayoutCheck.Inspect(e, language == "zh");
        if (WalkByKeys)
        {
            // An iterator method cannot return a list or take an out parameter, so KeyWalk fills
            // one handed to it.
            var missed = new List<LayoutProblem>();
            foreach (var step in KeyWalk(e, missed))
            {
                yield return step;
            }

            problems = [.. problems, .. missed];
        }

        var look = new LayoutLook(screen, w, h, scale, language, problems);
        looks.Add(look);
        foreach (var p in problems)
        {
            output.WriteLine($"{look.Name}: {p}");
        }

        // The InWindow test matters: headless there is no window host to clear PictureDue, and
        // BeforeTick would hold the tour for good.
        if ((problems.Count > 0 || PictureEveryLook) && PictureFolder is not null && InWindow)
        {
            var canvas = Mark(problems);
            // The marks need a frame on screen before the picture is asked for.
            yield return true;
            PictureDue = System.IO.Path.Combine(PictureFolder, look.Name + ".png");
            yield return true;
            // Reached only after the host has cleared PictureDue, so the marks stay up until the
            // frame is saved.
            GameObject.Destroy(canvas);
        }
    }

    /// <summary>
    /// In the window this only records a wish, and the size changes later; headless it takes effect
    /// at once. Callers that depend on the size must wait for it, as Look does.
    /// </summary>
    private void SetWindow(int w, int h)
    {
        if (InWindow)
        {
            WantedWindow = (w, h);
            return;
        }

        engine!.ScreenWidth = w;
        engine.ScreenHeight = h;
    }

    /// <summary>Red frames round each fault, on a canvas above everything, for the picture.</summary>
    private GameObject Mark(List<LayoutProblem> problems)
    {
        var root = UIFactory.Create("LayoutMarks" + marks++, null);
        var canvas = root.GameObject.AddComponent<Canvas>();
        // A very high order draws the frames above the game's own canvases, dialogs included.
        canvas.SortingOrder = 32000;
        // Together with RaycastTarget = false on each edge, this keeps the marks from taking
        // pointer input.
        root.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var red = new Color(1f, 0.1f, 0.1f, 0.9f);
        foreach (var p in problems)
        {
            var b = p.Box;
            // Moves the box from a corner origin to the centre origin the edges are anchored to.
            // In a 1280x720 window a box at (100, 50) lands at (-540, -310).
            var at = new Vector2(b.X - (engine!.ScreenWidth / 2f), b.Y - (engine.ScreenHeight / 2f));
            // Four strips 3 units thick, drawn inside the box: the two horizontal edges, then the
            // two vertical ones. For a height of 40 the second strip starts 37 above the first.
            foreach (var (pos, size) in new[] { (at, new Vector2(b.Width, 3)), (at + new Vector2(0, b.Height - 3), new Vector2(b.Width, 3)), (at, new Vector2(3, b.Height)), (at + new Vector2(b.Width - 3, 0), new Vector2(3, b.Height)) })
            {
                var edge = UIFactory.Placed("Edge", root, new Vector2(0.5f, 0.5f), Vector2.Zero, pos, size);
                UIFactory.Image(edge, red).RaycastTarget = false;
            }
        }

        return root.GameObject;
    }

    /// <summary>
    /// Waits until the condition holds, for at most the given number of frames, then yields false
    /// if it still does not. A condition that holds at once costs no frame. It is tested again
    /// after the loop, so it runs at least twice and must bear repeating. Run acts on the false
    /// only within a screen's opening steps; in its other waits the tour goes on.
    /// </summary>
    private static IEnumerable<bool> Until(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            yield return true;
        }

        if (!condition())
        {
            yield return false;
        }
    }

    /// <summary>
    /// Open takes the tour as an argument, so the list can be built without one, as ScreenNames
    /// does.
    /// </summary>
    private sealed record Screen(string Name, int Chapter, Func<LayoutTour, IEnumerable<bool>> Open);

    /// <summary>
    /// The list in visiting order. Building it opens nothing: the delegates run later, when Run
    /// enumerates their steps. The names serve the screen filter, the looks and the picture files,
    /// so they should stay unique.
    /// </summary>
    private static IEnumerable<Screen> Screens()
    {
        foreach (var chapter in new[] { 1, 2, 3, 4, 7, 11 })
        {
            // No opening steps are needed, because Fresh already ends on the home screen.
            yield return new Screen("home-ch" + chapter.ToString(CultureInfo.InvariantCulture), chapter, _ => []);
        }

        yield return new Screen("play-ch1", 1, t => t.Play());
        yield return new Screen("play", 8, t => t.Play());
        yield return new Screen("win", 8, t => t.Win());
        yield return new Screen("lose-offer", 8, t => t.Lose(false));
        yield return new Screen("lose", 8, t => t.Lose(true));
        yield return new Screen("lose-offer-no-video", 8, t => t.WithoutVideos(t.Lose(false)));
        yield return new Screen("lose-rocket-offer", 8, t => t.LoseThenRetry());
        yield return new Screen("weapons", 8, t => t.Shop(false));
        yield return new Screen("bullets", 8, t => t.Shop(true));
        yield return new Screen("upgrade-offer", 8, t => t.OpenOn<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, UICanvasLayout.TopCanvas, p => p.SetAttribute(ArchivesType.RangeLevel)));
        yield return new Screen("idle-collect", 8, t => t.OpenOn<OnlineBPanel>(OnlineBPanel.PrefabPath, UICanvasLayout.MainCanvas, p => p.i_GoldCount = 4200));
        // The sum is 10925 seconds, that is 3 hours, 2 minutes and 5 seconds.
        yield return new Screen("offline", 8, t => t.OpenOn<OffLinePanel>(OffLinePanel.PrefabPath, UICanvasLayout.TopCanvas, p => p.OfflineTime = (3 * 3600) + 125));
        yield return new Screen("gifts", 8, t => t.OpenOn<OnlinePanel>(OnlinePanel.PrefabPath, UICanvasLayout.MainCanvas, null));
        yield return new Screen("sign-in", 8, t => t.Do(() => t.Home()?.OnClickSignIn()));
        yield return new Screen("settings", 8, t => t.Press("btn_setting"));
        yield return new Screen("settings-panel", 8, t => t.Do(() => NuvoManager.instance.ShowSettingPanel()));
        // One screen per enum value, so a new tab joins the tour by itself.
        foreach (var tab in Enum.GetValues<TitanScope.Game.Screens.Options.OptionsTab>())
        {
            yield return new Screen("options-" + tab.ToString().ToLowerInvariant(), 8, t => t.OpenOn<TitanScope.Game.Screens.Options.OptionsPanel>(TitanScope.Game.Screens.Options.OptionsPanel.PrefabPath, UICanvasLayout.TopCanvas, p => p.Show(tab)));
        }

        yield return new Screen("pause-menu", 8, t => t.WhilePlaying(() => PoolManager.Instance?.CreatePool(FocusPause.PauseMenuPath, UICanvasLayout.TopCanvas!.Transform)));
        yield return new Screen("exit-dialog", 8, t => t.Do(() => NuvoManager.instance.OnBackKey()));
        yield return new Screen("pause-dialog", 8, t => t.Do(() => NuvoManager.instance.ShowPauseAdPanel(null)));
        yield return new Screen("rewarded-video", 8, t => t.Do(() => Pax.Desktop?.OpenAd(AdPositions.FrameworkRewarded)));
        yield return new Screen("interstitial", 8, t => t.Do(() => Pax.Desktop?.OpenAd(AdPositions.FrameworkInterstitial)));
        yield return new Screen("interstitial-on-win", 8, t => t.WinThen(() => Pax.Desktop?.OpenAd(AdPositions.FrameworkInterstitial)));
    }

    private HomePanel? Home() => engine!.Scenes.FindObjectOfType<HomePanel>();

    /// <summary>
    /// Runs the action and reports success whatever came of it. Where a missing panel has to count
    /// as a failure, use OpenOn or Until.
    /// </summary>
    private IEnumerable<bool> Do(Action action)
    {
        action();
        yield return true;
    }

    private IEnumerable<bool> OpenOn<T>(string path, GameObject? parent, Action<T>? fill)
        where T : UITool, new()
    {
        var panel = UIManager.Instance?.Open<T>(path, parent, p => fill?.Invoke(p), UIManager.OpenType.FadeIn, 0.3f);
        // A missing UIManager or a panel that was not created yields false, which marks the screen
        // as not opened.
        yield return panel is not null;
    }

    /// <summary>Presses the reachable control of that name, as a player would.</summary>
    private IEnumerable<bool> Press(string name)
    {
        var e = engine!;
        Selectable? control = null;
        // The condition also stores the control it finds. If none turns up in 120 frames the false
        // ends the opening, so the lines below run with a control in hand.
        foreach (var step in Until(() => (control = UiProbe.FindReachable(e, name)) is not null, 120))
        {
            yield return step;
        }

        var at = UiProbe.Centre(control!);
        e.Input.SetPointer(at);
        // Button down and up need a frame each, or the game would not see a press followed by a
        // release.
        e.Input.SetButton(0, true);
        yield return true;
        e.Input.SetButton(0, false);
        yield return true;
    }

    private IEnumerable<bool> Play()
    {
        var e = engine!;
        foreach (var step in Press("btn_StartGame"))
        {
            yield return step;
        }

        // Both must hold: the player view reports being in the game, and the game panel exists.
        // Loading a level may take long, hence the limit of 1500 frames.
        foreach (var step in Until(() => GameController.Instance?.playerView is { b_InGame: true } && e.Scenes.FindObjectOfType<GamePanel>() is not null, 1500))
        {
            yield return step;
        }
    }

    private IEnumerable<bool> Win()
    {
        foreach (var step in Play())
        {
            yield return step;
        }

        // The win is declared directly rather than played out. The screen counts as open once the
        // Next button is active, not merely when the panel exists.
        GameController.Instance!.GameWin();
        foreach (var step in Until(() => engine!.Scenes.FindObjectOfType<WinPanel>()?.btn_Next is { GameObject.ActiveInHierarchy: true }, 900))
        {
            yield return step;
        }
    }

    /// <summary>Opens a screen while no video can be played (ads switched off or failing to load).</summary>
    private IEnumerable<bool> WithoutVideos(IEnumerable<bool> open)
    {
        var sdk = Pax.Desktop;
        var mode = sdk?.AdMode;
        if (sdk is not null)
        {
            // Takes effect before the passed steps begin, although the caller has already written
            // t.Lose(false): that call only made an iterator, whose body starts in the loop below.
            sdk.AdMode = DesktopAdMode.Unavailable;
        }

        foreach (var step in open)
        {
            yield return step;
        }

        // Puts back the mode read at the start, once the opening steps have run through. Without
        // an SDK there was no mode to keep.
        if (sdk is not null && mode is { } m)
        {
            sdk.AdMode = m;
        }
    }

    private IEnumerable<bool> WhilePlaying(Action then)
    {
        foreach (var step in Play())
        {
            yield return step;
        }

        then();
        yield return true;
    }

    private IEnumerable<bool> LoseThenRetry()
    {
        // The upgrade offer is declined first, so that the lose panel with its retry button is the
        // one showing.
        foreach (var step in Lose(true))
        {
            yield return step;
        }

        engine!.Scenes.FindObjectOfType<LosePanel>()?.OnClickReset();
        yield return true;
    }

    private IEnumerable<bool> WinThen(Action then)
    {
        foreach (var step in Win())
        {
            yield return step;
        }

        then();
        yield return true;
    }

    /// <summary>
    /// Loses a level. An upgrade offer may come before the lose panel: with declineOffer false the
    /// steps stop at whichever appears first, otherwise an offer is closed and the lose panel
    /// awaited.
    /// </summary>
    private IEnumerable<bool> Lose(bool declineOffer)
    {
        var e = engine!;
        foreach (var step in Play())
        {
            yield return step;
        }

        GameController.Instance!.GameLose();
        foreach (var step in Until(() => e.Scenes.FindObjectOfType<LevelUpAdsPanel>() is not null || e.Scenes.FindObjectOfType<LosePanel>()?.btn_Reset is { GameObject.ActiveInHierarchy: true }, 900))
        {
            yield return step;
        }

        // When no offer came, the wait above has already ended on the lose panel and there is
        // nothing to decline.
        if (declineOffer && e.Scenes.FindObjectOfType<LevelUpAdsPanel>() is { } offer)
        {
            // The offer is closed only after the mask that blocks presses during its opening has
            // gone.
            foreach (var step in Until(() => !(UIManager.Instance?.IsMasking ?? false), 120))
            {
                yield return step;
            }

            offer.btn_close?.OnClick.Invoke();
            foreach (var step in Until(() => e.Scenes.FindObjectOfType<LosePanel>()?.btn_Reset is { GameObject.ActiveInHierarchy: true }, 600))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<bool> Shop(bool bullets)
    {
        var e = engine!;
        Home()?.OnClickShop();
        foreach (var step in Until(() => e.Scenes.FindObjectOfType<ItemPanel>() is not null, 60))
        {
            yield return step;
        }

        if (bullets && e.Scenes.FindObjectOfType<ItemPanel>()?.toggle_Bullet is { } tab)
        {
            // The panel finishes opening before the tab is switched. Here a mask that stays up
            // fails the screen, since these steps are part of its opening.
            foreach (var step in Settle())
            {
                yield return step;
            }

            // Sets the toggle directly instead of pressing it, then leaves a frame for the list to
            // change.
            tab.IsOn = true;
            yield return true;
        }
    }
}
