using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Loading;

/// <summary>The loading dots: "", ".", "..", "..." — one step every <see cref="offsetTime"/> seconds.</summary>
public sealed class LoadingAnimation : GameBehaviour
{
    public float offsetTime = 1f;
    public float startTime;
    public int count;

    /// <summary>The dots shown now.</summary>
    public string Dots { get; private set; } = string.Empty;

    /// <summary>The text element that shows the dots.</summary>
    public Text? text;

    protected override void Start() => startTime = Time.Now;

    protected override void Update()
    {
        if (Time.Now - startTime <= offsetTime)
        {
            return;
        }

        count++;
        startTime = Time.Now;
        Dots = count % 4 != 0 ? Dots + "." : string.Empty;
        if (text is not null)
        {
            text.Value = Dots;
        }
    }
}
