using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Framework.Animation;

/// <summary>
/// The key-to-callback switchboard beside an animator: authored clip events call
/// <see cref="DoCallBackEvent"/> with a key, and code adds timed events to clips at run time bound to
/// callbacks by key. Events this component added leave their clips when it is destroyed.
/// </summary>
public sealed class UIAnimationEvent : GameBehaviour
{
    public const string CallbackMethod = nameof(DoCallBackEvent);

    public Animator? An_Self;

    /// <summary>Used only to find a clip by name; never given to the animator.</summary>
    public AnimatorOverrideController? An_OverrideController;

    public Dictionary<AnimationClip, List<AnimationEvent>> Dic_AnimationEvent = [];

    private readonly Dictionary<string, ED_Void> mDic_CallBackEvent = new(StringComparer.Ordinal);

    /// <summary>How the time argument of an added event is read.</summary>
    public enum TimeAdd
    {
        /// <summary>Clip length + time.</summary>
        LaterAdd = 0,

        /// <summary>Clip length × time.</summary>
        Percent = 1,

        /// <summary>Time in seconds.</summary>
        Fixation = 2,
    }

    protected override void Awake()
    {
        An_Self = GetComponent<Animator>();
        if (An_Self is not null)
        {
            An_OverrideController = new AnimatorOverrideController(An_Self.Controller);
        }
    }

    /// <summary>Registers or replaces the callback of <paramref name="key"/>.</summary>
    public void SetCallBackEvent(string key, ED_Void? callback)
    {
        if (callback is null)
        {
            mDic_CallBackEvent.Remove(key);
            return;
        }

        mDic_CallBackEvent[key] = callback;
    }

    /// <summary>The target of clip events: runs the callback of <paramref name="key"/> when one is registered.</summary>
    public void DoCallBackEvent(string key)
    {
        if (key is not null && mDic_CallBackEvent.TryGetValue(key, out var cb))
        {
            cb();
        }
    }

    /// <summary>Runs the callbacks of the ";"-separated keys in order; unknown keys are skipped.</summary>
    public void DoCallBackEvents(string keys)
    {
        if (string.IsNullOrEmpty(keys))
        {
            return;
        }

        foreach (var k in keys.Split(';'))
        {
            DoCallBackEvent(k);
        }
    }

    public void ClearCallBackEvent() => mDic_CallBackEvent.Clear();

    /// <summary>
    /// Adds an event calling back <paramref name="key"/> to the clip <paramref name="clipname"/>, at a time
    /// read by <paramref name="addtype"/>; returns the clip's length (0 without an animator or clip).
    /// </summary>
    public float AddAnimatorEvent(string clipname, string key, ED_Void callback, float time, TimeAdd addtype)
    {
        if (An_Self is null)
        {
            return 0f;
        }

        SetCallBackEvent(key, callback);
        var clip = FindClip(clipname);
        if (clip is null)
        {
            Log.Warning($"UIAnimationEvent on '{GameObject.Name}': no clip named '{clipname}'");
            return 0f;
        }

        var at = addtype switch
        {
            TimeAdd.LaterAdd => clip.Length + time,
            TimeAdd.Percent => clip.Length * time,
            _ => time,
        };
        var e = new AnimationEvent(at, CallbackMethod, key);
        clip.AddEvent(e);
        if (!Dic_AnimationEvent.TryGetValue(clip, out var list))
        {
            list = [];
            Dic_AnimationEvent[clip] = list;
        }

        list.Add(e);
        return clip.Length;
    }

    /// <summary>The same for the clip named controller name + "@" + <paramref name="clipname"/>.</summary>
    public float AddAnimatorEventByControllerName(string clipname, string key, ED_Void callback, float time, TimeAdd addtype) =>
        An_Self is null ? 0f : AddAnimatorEvent(ControllerName() + "@" + clipname, key, callback, time, addtype);

    /// <summary>Removes from the clip every event whose argument is <paramref name="key"/>; the callback stays.</summary>
    public void RemoveAnimatorEvent(string clipname, string key)
    {
        var clip = FindClip(clipname);
        if (clip is null)
        {
            return;
        }

        clip.RemoveEvents(e => e.StringParameter == key);
        if (Dic_AnimationEvent.TryGetValue(clip, out var list))
        {
            list.RemoveAll(e => e.StringParameter == key);
        }
    }

    public void RemoveAnimatorEventByControllerName(string clipname, string key)
    {
        if (An_Self is not null)
        {
            RemoveAnimatorEvent(ControllerName() + "@" + clipname, key);
        }
    }

    /// <summary>Authored clips call this on their last frame.</summary>
    public void PlayEndDestroySelf() => GameObject.Destroy(GameObject);

    protected override void OnDestroy()
    {
        ClearCallBackEvent();
        foreach (var (clip, added) in Dic_AnimationEvent)
        {
            var keys = added.Select(e => e.StringParameter).ToHashSet(StringComparer.Ordinal);
            clip.RemoveEvents(e => keys.Contains(e.StringParameter));
        }

        Dic_AnimationEvent.Clear();
    }

    private AnimationClip? FindClip(string name)
    {
        if (An_OverrideController is null)
        {
            return null;
        }

        // the animator may have received its controller after this component woke
        An_OverrideController.RuntimeController ??= An_Self?.Controller;
        return An_OverrideController[name];
    }

    private string ControllerName() => An_Self?.Controller?.Name ?? "";
}

/// <summary>Lets authored clip events play a sound by key.</summary>
public sealed class AnimatorPlaySound : GameBehaviour
{
    public const float PlacedMinDistance = 20f;

    /// <summary>A flat effect.</summary>
    public void PlaySound(string soundName) => SoundManager.Instance?.PlayEffect(soundName);

    /// <summary>A positioned effect riding on this object.</summary>
    public void PlaySound3D(string soundName) => SoundManager.Instance?.PlayEffect(Transform, soundName, PlacedMinDistance);
}

/// <summary>Lets authored clip events ask for a vibration.</summary>
public sealed class AnimatorPlayHaptic : GameBehaviour
{
    public void PlayHaptic(HapticImpactType haptic) => SKUtils.HapticImpact(haptic);
}
