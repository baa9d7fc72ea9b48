using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Autoplay;

/// <summary>What a player would find wrong with one spot of the screen.</summary>
public enum LayoutFault
{
    /// <summary>A visible, enabled control a press at its centre does not reach.</summary>
    CoveredControl,

    /// <summary>Text whose glyphs leave its box, or whose lines were cut.</summary>
    TextOverflow,

    /// <summary>Text cut by a mask.</summary>
    TextClipped,

    /// <summary>Something visible lies (partly) outside the window.</summary>
    OutsideWindow,

    /// <summary>Text that touches the window's edge.</summary>
    TouchesEdge,

    /// <summary>A box drawn over the text, the control or the model of another element.</summary>
    Overlap,

    /// <summary>A part that sticks out of the frame it sits in.</summary>
    OutOfFrame,

    /// <summary>A model on a canvas cut by its mask.</summary>
    ModelClipped,

    /// <summary>Something drawn over a dialog that dims the screen, not belonging to it.</summary>
    AboveDialog,

    /// <summary>A dialog that offers nothing to press.</summary>
    NoWayOut,

    /// <summary>A band meant to span the screen that stops short of its sides.</summary>
    ShortBand,

    /// <summary>English words shown to a player who chose Chinese.</summary>
    Untranslated,

    /// <summary>A setting the player should find on this screen is not there.</summary>
    MissingSetting,

    /// <summary>A control the keys (Tab, or the pad's bumper) never bring the focus to.</summary>
    NotByKeys,
}

/// <summary>One fault: its kind, the element (its path under the canvases), where it is on screen (pixels, origin bottom left) and what is wrong.</summary>
public sealed record LayoutProblem(LayoutFault Fault, string Where, Rect Box, string Detail)
{
    public override string ToString() => $"{Fault} {Where}: {Detail}";
}

/// <summary>
/// Looks at the screen as it is this frame, with the font's real measures, and lists what a player
/// would find wrong: controls a press does not reach, text that overflows or is cut, parts outside the
/// window or out of their frame, boxes drawn over other elements' text and controls, and dialogs with
/// no way out. Intended layerings are declared in <see cref="LayoutIntents"/>.
/// </summary>
public static class LayoutCheck
{
    private const float Slack = 1f;
    private const float EdgeMargin = 3f;
    private const float OpaqueEnough = 0.35f;

    private sealed class Item
    {
        public required UIElementEntry Entry;
        public required int Order;
        public Rect Box;
        public float Alpha;
        public Selectable? Owner;
        public bool IsText;
        public bool Live;
    }

    public static List<LayoutProblem> Inspect(GameEngine engine, bool chinese)
    {
        var problems = new List<LayoutProblem>();
        var ui = UISystem.Of(engine);
        var window = new Rect(0, 0, engine.ScreenWidth, engine.ScreenHeight);
        var entries = ui.Walk();
        var items = new List<Item>(entries.Count);
        var modal = -1;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var item = Describe(e, i);
            if (item is null)
            {
                continue;
            }

            if (IsDialogDim(e, window) && !LayoutIntents.IsTransient(e.Graphic.Transform))
            {
                modal = items.Count;
            }

            items.Add(item);
        }

        Transform? dialog = null;
        if (modal >= 0)
        {
            var dim = items[modal].Entry.Graphic.Transform;
            dialog = dim.ChildCount > 0 || dim.Parent is null ? dim : dim.Parent;
        }

        for (var i = Math.Max(0, modal); i < items.Count; i++)
        {
            items[i].Live = true;
        }

        var live = items.Where(x => x.Live && x.Alpha > 0.02f).ToList();
        foreach (var it in live)
        {
            if (dialog is not null && !it.Entry.Graphic.Transform.IsChildOf(dialog) && it.Entry.Graphic.Transform != dialog && !LayoutIntents.MayShowOverDialogs(it.Entry.Graphic.Transform))
            {
                Add(problems, LayoutFault.AboveDialog, it, $"drawn over the dialog {Path(dialog)}");
            }
        }

        CheckTexts(live, window, chinese, problems);
        CheckWindow(live, window, problems);
        CheckEdges(live, window, problems);
        CheckFrames(live, problems);
        CheckOverlaps(live, problems);
        CheckBands(live, window, problems);
        CheckModels(ui, modal >= 0 ? items[modal].Order : -1, window, problems);
        var reachable = CheckControls(engine, live, window, problems);
        CheckDialog(dialog, reachable, problems);
        CheckSettings(engine, problems);
        return problems;
    }

    private static Item? Describe(UIElementEntry e, int order)
    {
        var g = e.Graphic;
        if (g.Transform is not RectTransform rt || !g.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var alpha = e.Alpha * g.Color.A * g.Tint.A;
        var item = new Item { Entry = e, Order = order, Alpha = alpha, Owner = OwnerOf(g.Transform) };
        if (g is Text t)
        {
            if (t.Value.Trim().Length == 0)
            {
                return null;
            }

            item.IsText = true;
            item.Box = InkBox(t, out _);
            if (item.Box.Width <= 0)
            {
                return null;
            }
        }
        else
        {
            item.Box = rt.ScreenRect;
            if (g is Image { Sprite: null } && g.Color.A < 0.02f)
            {
                item.Alpha = 0; // an invisible catcher of presses
            }
        }

        if (e.Clip is { } clip)
        {
            var seen = item.Box.Intersect(clip);
            if (seen.Width <= 0.5f || seen.Height <= 0.5f)
            {
                return null;
            }

            if (!item.IsText)
            {
                item.Box = seen;
            }
        }

        return item.Box.Width < 0.5f || item.Box.Height < 0.5f ? null : item;
    }

    /// <summary>The screen box of a text's ink (its glyphs as drawn), and whether lines were dropped to fit.</summary>
    public static Rect InkBox(Text t, out bool cut)
    {
        var layout = t.Layout();
        var rt = t.RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var x = r.X + line.X;
            var top = r.YMax - layout.Top - (i * layout.LineHeight) - ((layout.LineHeight - layout.FontSize) * 0.5f);
            foreach (var rune in line.Text.EnumerateRunes())
            {
                if (t.Font.Ink(rune.Value, layout.FontSize) is { } ink)
                {
                    var a = Vector3.Transform(new Vector3(x + ink.Left, top - ink.Bottom, 0), m);
                    var b = Vector3.Transform(new Vector3(x + ink.Right, top - ink.Top, 0), m);
                    lo = Vector2.Min(lo, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
                    hi = Vector2.Max(hi, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
                }

                x += t.Font.Advance(rune.Value, layout.FontSize);
            }
        }

        var wrapped = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? t.Wrap(layout.FontSize, r.Width) : t.Wrap(layout.FontSize, float.MaxValue);
        cut = wrapped.Count(l => l.Text.Length > 0) > layout.Lines.Count(l => l.Text.Length > 0);
        return lo.X > hi.X ? default : Rect.MinMax(lo, hi);
    }

    private static void CheckTexts(List<Item> live, Rect window, bool chinese, List<LayoutProblem> problems)
    {
        foreach (var it in live.Where(x => x.IsText))
        {
            var t = (Text)it.Entry.Graphic;
            var box = t.RectTransform.ScreenRect;
            InkBox(t, out var cut);
            var ink = it.Box;
            if (cut)
            {
                Add(problems, LayoutFault.TextOverflow, it, $"\"{Short(t.Value)}\" loses lines to its {box.Width:0}×{box.Height:0} box");
            }

            var over = Beyond(ink, box);
            if (over > Slack)
            {
                Add(problems, LayoutFault.TextOverflow, it, $"\"{Short(t.Value)}\" runs {over:0} px out of its box");
            }

            if (it.Entry.Clip is { } clip && Beyond(ink, clip) > Slack)
            {
                Add(problems, LayoutFault.TextClipped, it, $"\"{Short(t.Value)}\" is cut by its mask");
            }

            var near = Math.Min(Math.Min(ink.X - window.X, window.XMax - ink.XMax), Math.Min(ink.Y - window.Y, window.YMax - ink.YMax));
            if (near < EdgeMargin && Beyond(ink, window) <= Slack)
            {
                Add(problems, LayoutFault.TouchesEdge, it, $"\"{Short(t.Value)}\" touches the window's edge");
            }

            if (t.Value.StartsWith('@') && !t.Value.Contains(' ', StringComparison.Ordinal))
            {
                Add(problems, LayoutFault.Untranslated, it, $"\"{Short(t.Value)}\" is a key the string table lacks");
            }
            else if (chinese && LooksEnglish(t.Value) && !LayoutIntents.IsSameInEveryLanguage(t.Value) && !LayoutIntents.NamesKeys(t.Transform))
            {
                Add(problems, LayoutFault.Untranslated, it, $"\"{Short(t.Value)}\" is shown in English");
            }
        }
    }

    private static void CheckWindow(List<Item> live, Rect window, List<LayoutProblem> problems)
    {
        foreach (var it in live)
        {
            var over = Beyond(it.Box, window);
            if (over > Slack && !LayoutIntents.MayBleed(it.Entry.Graphic.Transform))
            {
                Add(problems, LayoutFault.OutsideWindow, it, $"{over:0} px outside the {window.Width:0}×{window.Height:0} window");
            }
        }
    }

    /// <summary>Framed boxes (cards, ribbons, buttons) that meet the window's edge without a margin, where nothing meant to bleed sits.</summary>
    private static void CheckEdges(List<Item> live, Rect window, List<LayoutProblem> problems)
    {
        foreach (var it in live)
        {
            if (it.IsText || it.Entry.Graphic is not Image { Type: ImageType.Sliced } || it.Alpha < 0.3f || LayoutIntents.MayBleed(it.Entry.Graphic.Transform))
            {
                continue;
            }

            var b = it.Box;
            var near = Math.Min(Math.Min(b.X - window.X, window.XMax - b.XMax), Math.Min(b.Y - window.Y, window.YMax - b.YMax));
            if (near < EdgeMargin - 1 && Beyond(b, window) <= Slack)
            {
                Add(problems, LayoutFault.TouchesEdge, it, "touches the window's edge");
            }
        }
    }

    /// <summary>Parts that stick out of the nearest framed box around them (a panel, strip, card or button).</summary>
    private static void CheckFrames(List<Item> live, List<LayoutProblem> problems)
    {
        foreach (var it in live)
        {
            var t = it.Entry.Graphic.Transform;
            if (LayoutIntents.MayStickOut(t))
            {
                continue;
            }

            for (var p = t.Parent; p is RectTransform prt; p = p.Parent)
            {
                if (prt.GameObject.GetComponent<Canvas>() is not null)
                {
                    break;
                }

                if (LayoutIntents.MayStickOut(p))
                {
                    break;
                }

                if (IsFrame(prt))
                {
                    var over = Beyond(it.Box, prt.ScreenRect);
                    if (over > 2f)
                    {
                        Add(problems, LayoutFault.OutOfFrame, it, $"sticks {over:0} px out of {Path(p)}");
                    }

                    break;
                }
            }
        }
    }

    private static bool IsFrame(RectTransform rt)
    {
        foreach (var c in rt.GameObject.GetComponents<Image>())
        {
            if (c is Image { Enabled: true, Type: ImageType.Sliced } img && img.Color.A > 0.3f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Opaque boxes drawn over the text, the controls and the models of other elements.</summary>
    private static void CheckOverlaps(List<Item> live, List<LayoutProblem> problems)
    {
        var seen = new HashSet<(Transform, Transform)>();
        for (var i = 0; i < live.Count; i++)
        {
            var under = live[i];
            var ut = under.Entry.Graphic.Transform;
            // a press-anywhere layer (a dialog's dim, a tap-to-start field) is no content of its own
            var isContent = under.IsText || (under.Owner is not null && !IsScreenWide(under.Owner, live));
            if (!isContent)
            {
                continue;
            }

            for (var j = i + 1; j < live.Count; j++)
            {
                var over = live[j];
                if (over.Alpha < OpaqueEnough || (over.Owner is not null && over.Owner == under.Owner))
                {
                    continue;
                }

                var ot = over.Entry.Graphic.Transform;
                if (ot.IsChildOf(ut) || ut.IsChildOf(ot))
                {
                    continue;
                }

                var hit = under.Box.Intersect(over.Box);
                if (hit.Width <= 2f || hit.Height <= 2f)
                {
                    continue;
                }

                // a caption and the box behind it belong together when the box holds the whole caption
                if (!over.IsText && under.IsText && under.Owner is null && SharesParent(ut, ot) && Beyond(under.Box, over.Box) <= Slack && over.Order < under.Order)
                {
                    continue;
                }

                if (LayoutIntents.IsIntendedLayering(ot, ut))
                {
                    continue;
                }

                var a = AreaOf(ot);
                var b = AreaOf(ut);
                if (a == b || !seen.Add((ot, ut)))
                {
                    continue;
                }

                var what = under.IsText ? $"the text \"{Short(((Text)under.Entry.Graphic).Value)}\"" : $"the control {Path(under.Owner!.Transform)}";
                problems.Add(new LayoutProblem(LayoutFault.Overlap, Path(ot), hit, $"covers {what} ({hit.Width:0}×{hit.Height:0} px)"));
            }
        }
    }

    private static bool IsScreenWide(Selectable control, List<Item> live)
    {
        var r = control.RectTransform.ScreenRect;
        var w = live.Count > 0 ? live[0].Entry.Canvas.RectTransform.ScreenRect : r;
        return r.Width * r.Height >= w.Width * w.Height * 0.9f;
    }

    private static bool SharesParent(Transform a, Transform b) => a.Parent == b.Parent || a.Parent == b;

    /// <summary>The part of a screen an element belongs to: its own subtree up to the nearest control, else its parent.</summary>
    private static Transform AreaOf(Transform t) => OwnerOf(t)?.Transform ?? t;

    private static void CheckBands(List<Item> live, Rect window, List<LayoutProblem> problems)
    {
        foreach (var it in live)
        {
            if (it.IsText || it.Alpha < 0.1f || it.Entry.Graphic.Canvas?.GetComponent<CanvasScaler>() is not { } scaler)
            {
                continue;
            }

            var rt = it.Entry.Graphic.RectTransform;
            var atEdge = it.Box.YMax >= window.YMax - 1 || it.Box.Y <= window.Y + 1;
            var designWidth = rt.Rect.Width;
            var spansDesign = designWidth >= scaler.ReferenceResolution.X * 0.95f;
            var short_ = it.Box.X > window.X + 1 || it.Box.XMax < window.XMax - 1;
            if (atEdge && spansDesign && short_)
            {
                Add(problems, LayoutFault.ShortBand, it, $"a band {it.Box.Width:0} px wide on a {window.Width:0} px window");
            }
        }
    }

    private static void CheckModels(UISystem ui, int dialogOrder, Rect window, List<LayoutProblem> problems)
    {
        foreach (var m in ui.Models)
        {
            if (m.Before <= dialogOrder || m.Alpha <= 0.02f || m.Renderer.Mesh is not { } mesh || !m.Renderer.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var toScreen = m.Renderer.MeshOffset * m.Renderer.Transform.LocalToWorldMatrix;
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, toScreen);
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }

            if (lo.X > hi.X)
            {
                continue;
            }

            var box = Rect.MinMax(lo, hi);
            var where = Path(m.Renderer.Transform);
            // a model wholly outside its mask is a page of a list scrolled away, not a cut one
            if (m.Clip is { } clip && Beyond(box, clip) > 2f && box.Intersect(clip) is { Width: > 2f, Height: > 2f })
            {
                problems.Add(new LayoutProblem(LayoutFault.ModelClipped, where, box, $"the model is cut by its mask ({Beyond(box, clip):0} px)"));
            }
            else if (Beyond(box, window) > Slack && (m.Clip is not { } c || box.Intersect(c) is { Width: > 2f, Height: > 2f }))
            {
                problems.Add(new LayoutProblem(LayoutFault.OutsideWindow, where, box, "the model lies outside the window"));
            }
        }
    }

    private static HashSet<Selectable> CheckControls(GameEngine engine, List<Item> live, Rect window, List<LayoutProblem> problems)
    {
        var reachable = new HashSet<Selectable>();
        var shown = new HashSet<Selectable>();
        var clips = new Dictionary<Selectable, Rect?>();
        foreach (var it in live)
        {
            if (it.Owner is not null && it.Alpha > 0.05f)
            {
                shown.Add(it.Owner);
                clips.TryAdd(it.Owner, it.Entry.Clip);
            }
        }

        var events = engine.GetSystem<EventSystem>();
        foreach (var control in shown)
        {
            if (!control.IsActiveAndEnabled || !control.IsInteractable() || !CanvasGroup.Effective(control.Transform).BlocksRaycasts)
            {
                continue;
            }

            var box = control.RectTransform.ScreenRect;
            var centre = box.Center;
            if (!window.Contains(centre))
            {
                problems.Add(new LayoutProblem(LayoutFault.CoveredControl, Path(control.Transform), box, "its centre lies outside the window"));
                continue;
            }

            // a row of a scrolling list half scrolled away is reached by scrolling it into view
            if (clips.GetValueOrDefault(control) is { } clip && !clip.Contains(centre))
            {
                continue;
            }

            var top = events.RaycastTop(centre);
            if (top is not null && (top == control.GameObject || top.Transform.IsChildOf(control.Transform)))
            {
                reachable.Add(control);
                continue;
            }

            if (top is not null && LayoutIntents.IsIntendedLayering(top.Transform, control.Transform))
            {
                continue;
            }

            var by = top is null ? "nothing there takes a press" : $"{Path(top.Transform)} takes the press";
            problems.Add(new LayoutProblem(LayoutFault.CoveredControl, Path(control.Transform), box, $"a press at its centre misses it: {by}"));
        }

        return reachable;
    }

    private static void CheckDialog(Transform? dialog, HashSet<Selectable> reachable, List<LayoutProblem> problems)
    {
        if (dialog is null || reachable.Any(c => c.Transform.IsChildOf(dialog)))
        {
            return;
        }

        // a dialog that closes on any tap of its dim has its way out in the dim itself
        if (dialog.GameObject.GetComponent<Selectable>() is not null || dialog.GameObject.GetComponentsInChildren<Selectable>().Any(s => s.Transform.ChildCount == 0 && s.RectTransform.Rect.Width > 1000))
        {
            return;
        }

        problems.Add(new LayoutProblem(LayoutFault.NoWayOut, Path(dialog), ((RectTransform)dialog).ScreenRect, "the dialog offers nothing to press"));
    }

    private static void CheckSettings(GameEngine engine, List<LayoutProblem> problems)
    {
        foreach (var page in engine.Scenes.FindObjectsOfType<SettingsPage>())
        {
            if (!page.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var row in SettingsPage.PlayerRows)
            {
                if (page.Transform.FindDeep(row) is null)
                {
                    problems.Add(new LayoutProblem(LayoutFault.MissingSetting, Path(page.Transform), ((RectTransform)page.Transform).ScreenRect, $"no {row}"));
                }
            }
        }
    }

    private static bool IsDialogDim(UIElementEntry e, Rect window)
    {
        var g = e.Graphic;
        if (!e.BlocksRaycasts || !g.RaycastTarget || e.Alpha * g.Color.A < 0.2f)
        {
            return false;
        }

        var r = g.RectTransform.ScreenRect.Intersect(window);
        return r.Width * r.Height >= window.Width * window.Height * 0.98f;
    }

    private static Selectable? OwnerOf(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x.GameObject.GetComponent<Selectable>() is { } s)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>How far <paramref name="inner"/> reaches out of <paramref name="outer"/> at its worst side.</summary>
    public static float Beyond(Rect inner, Rect outer) =>
        Math.Max(Math.Max(outer.X - inner.X, inner.XMax - outer.XMax), Math.Max(outer.Y - inner.Y, inner.YMax - outer.YMax));

    // a word of three letters or more with a small letter in it; model names such as "AWM" or "M24" and
    // numbers read the same in every language
    private static bool LooksEnglish(string text)
    {
        if (text.Any(ch => Font.IsWide(ch)))
        {
            return false;
        }

        var run = 0;
        var small = false;
        foreach (var c in text)
        {
            if (char.IsAsciiLetter(c))
            {
                run++;
                small |= char.IsAsciiLetterLower(c);
                if (run >= 3 && small)
                {
                    return true;
                }
            }
            else
            {
                run = 0;
                small = false;
            }
        }

        return false;
    }

    private static void Add(List<LayoutProblem> problems, LayoutFault fault, Item it, string detail) =>
        problems.Add(new LayoutProblem(fault, Path(it.Entry.Graphic.Transform), it.Box, detail));

    /// <summary>An element's path from its canvas, as a designer names it.</summary>
    public static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x is not null; x = x.Parent)
        {
            parts.Add(x.Name);
            if (x.GameObject.GetComponent<Canvas>() is not null && x.Parent?.GameObject.GetComponent<Canvas>() is null)
            {
                break;
            }
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Short(string s)
    {
        var one = s.Replace('\n', ' ');
        return one.Length <= 40 ? one : one[..37] + "...";
    }
}
