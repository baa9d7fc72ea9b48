using TitanScope.Engine;

namespace TitanScope.Game;

/// <summary>
/// The application object through which the game reaches device services and receives native
/// messages. One persistent object named "__yxapplication__" for the whole run.
/// </summary>
public abstract class YxApplication : MonoBehaviour
{
    public const string ObjectName = "__yxapplication__";

    /// <summary>Set once the object is set up; start-up waits for it.</summary>
    public bool isInitFinish;

    protected override void Awake() => OnCreate();

    protected override void Start() => OnFirstActivation();

    /// <summary>Creation step: name the object, keep it across scene loads, mark it ready.</summary>
    protected virtual void OnCreate()
    {
        GameObject.Name = ObjectName;
        GameObject.DontDestroyOnLoad(GameObject);
        isInitFinish = true;
    }

    /// <summary>Start step, run when the object first becomes active.</summary>
    protected virtual void OnFirstActivation()
    {
    }

    /// <summary>A remote A/B value; the desktop answers from the configured remote values.</summary>
    public virtual string GetRemoteValueString(string key, string defaultValue) =>
        GameBoot.Options.Remote.TryGetValue(key, out var v) ? v : defaultValue;
}

/// <summary>The platform's implementation of the application object.</summary>
public abstract class YxApplicationAndroidImp : YxApplication
{
}

/// <summary>The application object the game derives from.</summary>
public abstract class YxApplicationImp : YxApplicationAndroidImp
{
}
