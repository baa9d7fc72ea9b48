using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>Where a desktop ad overlay stands.</summary>
public enum AdOverlayState
{
    /// <summary>The sponsor card counts down.</summary>
    Playing,

    /// <summary>A rewarded video ran to the end; the reward is earned, the card waits to be closed.</summary>
    Rewarded,

    /// <summary>The video could not be played; the card only offers to close.</summary>
    Failed,

    /// <summary>Gone; the outcome has been reported.</summary>
    Closed,
}

/// <summary>
/// The desktop stand-in for a full-screen video: a sponsor card with a countdown and a close button.
/// It counts on real time (the game is paused underneath). A rewarded video earns its reward only when
/// the countdown reaches zero; closing it earlier is a failure. An interstitial may be closed at any
/// time and closes by itself at the end. The drawing is built by the prefab; this holds the state.
/// </summary>
public sealed class AdOverlay : GameBehaviour
{
    /// <summary>Seconds a finished card stays up before it closes by itself.</summary>
    public const float AutoCloseSeconds = 1.5f;

    public string Position { get; private set; } = string.Empty;

    public AdKind Kind { get; private set; }

    public float Duration { get; private set; }

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    public AdOverlayState State { get; private set; } = AdOverlayState.Playing;

    /// <summary>Whole seconds shown on the card (rounded up).</summary>
    public int SecondsShown => (int)MathF.Ceiling(Math.Max(0f, Remaining) - 1e-4f);

    /// <summary>Raised when the state or the shown seconds change (the card redraws itself).</summary>
    public event Action<AdOverlay>? Changed;

    private float lingering;
    private int lastShown = -1;
    private Action<AdOverlay, AdResult>? closed;
    private Action<AdOverlay>? completed;

    /// <summary>Starts the card. <paramref name="onCompleted"/> runs when a rewarded countdown ends.</summary>
    internal void Begin(string position, AdKind kind, float seconds, bool failed, Action<AdOverlay> onCompleted, Action<AdOverlay, AdResult> onClosed)
    {
        Position = position;
        Kind = kind;
        Duration = Math.Max(0f, seconds);
        Remaining = Duration;
        completed = onCompleted;
        closed = onClosed;
        State = failed ? AdOverlayState.Failed : AdOverlayState.Playing;
        Changed?.Invoke(this);
    }

    // the frame whose back key a card of the running game took
    private static int escapeFrame
    {
        get => GameServices.State<BackKeyTaken>().Frame;
        set => GameServices.State<BackKeyTaken>().Frame = value;
    }

    private sealed class BackKeyTaken
    {
        public int Frame = -1;
    }

    /// <summary>
    /// True while a card is up or when one took this frame's back key: the back key belongs to the ad
    /// (it closes it, like a phone's back button) and must not also open the exit dialog.
    /// </summary>
    public static bool HoldsBackKey =>
        escapeFrame == Time.FrameCount || (Pax.Desktop?.Overlay is { State: not AdOverlayState.Closed });

    protected override void Update()
    {
        if (ControlBindings.Pressed(ControlBindings.Back))
        {
            escapeFrame = Time.FrameCount;
            Close();
            return;
        }

        Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Moves the countdown by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        switch (State)
        {
            case AdOverlayState.Playing:
                Remaining = Math.Max(0f, Remaining - seconds);
                if (Remaining <= 0f)
                {
                    if (Kind == AdKind.Rewarded)
                    {
                        State = AdOverlayState.Rewarded;
                        lingering = 0f;
                        completed?.Invoke(this);
                        Changed?.Invoke(this);
                    }
                    else
                    {
                        Finish(AdResult.Success);
                    }
                }
                else if (SecondsShown != lastShown)
                {
                    lastShown = SecondsShown;
                    Changed?.Invoke(this);
                }

                break;
            case AdOverlayState.Rewarded:
            case AdOverlayState.Failed:
                lingering += seconds;
                if (lingering >= AutoCloseSeconds)
                {
                    Close();
                }

                break;
        }
    }

    /// <summary>The close button: early on a rewarded video this gives up the reward.</summary>
    public void Close()
    {
        switch (State)
        {
            case AdOverlayState.Playing:
                Finish(Kind == AdKind.Rewarded ? AdResult.Failed : AdResult.Success);
                break;
            case AdOverlayState.Rewarded:
                Finish(AdResult.Success);
                break;
            case AdOverlayState.Failed:
                Finish(AdResult.Failed);
                break;
        }
    }

    private void Finish(AdResult result)
    {
        if (State == AdOverlayState.Closed)
        {
            return;
        }

        State = AdOverlayState.Closed;
        Changed?.Invoke(this);
        var report = closed;
        closed = null;
        GameObject.Destroy(GameObject);
        report?.Invoke(this, result);
    }

    protected override void OnDestroy()
    {
        // Torn down from outside (the run ends): the caller still hears an outcome, never a reward.
        if (State != AdOverlayState.Closed && !GameObject.Engine.IsQuitting)
        {
            State = AdOverlayState.Closed;
            var report = closed;
            closed = null;
            report?.Invoke(this, AdResult.Failed);
        }
    }
}
