using System.Numerics;
using System.Runtime.InteropServices;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.UI;

/// <summary>A corner of a UI triangle: screen pixels (origin bottom left), texture coordinates (v down), colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

public enum UIDrawKind
{
    /// <summary>Triangles from the vertex list; a null texture means plain colour.</summary>
    Triangles,

    /// <summary>One line of text, its top-left corner at the position.</summary>
    Text,

    /// <summary>A 3D model on the canvas: a mesh renderer drawn lit, in screen pixels, depth-tested among the canvas's models.</summary>
    Model,
}

/// <summary>
/// One drawing step. <see cref="Clip"/> is the scissor rectangle in screen pixels (origin bottom left), or null.
/// A value, so the list rebuilt every frame makes no garbage.
/// </summary>
public record struct UIDrawCommand
{
    public UIDrawKind Kind { get; init; }

    public Texture? Texture { get; init; }

    public int VertexStart { get; init; }

    public int VertexCount { get; set; }

    public string? Text { get; init; }

    public Vector2 Position { get; init; }

    public float FontSize { get; init; }

    public Color Color { get; init; }

    public Font? Font { get; init; }

    public Rect? Clip { get; init; }

    public int CanvasOrder { get; init; }

    /// <summary>The model of a <see cref="UIDrawKind.Model"/> step.</summary>
    public MeshRenderer? Model { get; init; }

    /// <summary>Mesh space to screen pixels (origin bottom left, Z into the screen), row-vector form.</summary>
    public Matrix4x4 ModelToScreen { get; init; }
}

/// <summary>
/// What the canvases look like this frame, in drawing order: triangle batches and text lines in
/// screen pixels. Hosts replay it; tests read it.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<UIDrawCommand> commands = [];

    public IReadOnlyList<UIVertex> Vertices => vertices;

    public IReadOnlyList<UIDrawCommand> Commands => commands;

    /// <summary>The scissor rectangle applied to what is added next.</summary>
    public Rect? Clip { get; set; }

    public int CanvasOrder { get; set; }

    public void Clear()
    {
        vertices.Clear();
        commands.Clear();
        Clip = null;
    }

    /// <summary>All texts in the list, in drawing order (for tests and checks).</summary>
    public IEnumerable<string> Texts => commands.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text!);

    /// <summary>Adds a rectangle given in an element's local space.</summary>
    public void Quad(Matrix4x4 localToScreen, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture)
    {
        // uvMin belongs to the local min corner (bottom left), uvMax to the top right
        var bl = P(localToScreen, min.X, min.Y);
        var tl = P(localToScreen, min.X, max.Y);
        var tr = P(localToScreen, max.X, max.Y);
        var br = P(localToScreen, max.X, min.Y);
        var uvBl = uvMin;
        var uvTl = new Vector2(uvMin.X, uvMax.Y);
        var uvTr = uvMax;
        var uvBr = new Vector2(uvMax.X, uvMin.Y);
        Begin(texture);
        vertices.Add(new UIVertex(bl, uvBl, color));
        vertices.Add(new UIVertex(tr, uvTr, color));
        vertices.Add(new UIVertex(tl, uvTl, color));
        vertices.Add(new UIVertex(bl, uvBl, color));
        vertices.Add(new UIVertex(br, uvBr, color));
        vertices.Add(new UIVertex(tr, uvTr, color));
        CollectionsMarshal.AsSpan(commands)[^1].VertexCount += 6;
    }

    public void Triangle(Matrix4x4 localToScreen, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color, Texture? texture)
    {
        Begin(texture);
        vertices.Add(new UIVertex(P(localToScreen, a.X, a.Y), uvA, color));
        vertices.Add(new UIVertex(P(localToScreen, b.X, b.Y), uvB, color));
        vertices.Add(new UIVertex(P(localToScreen, c.X, c.Y), uvC, color));
        CollectionsMarshal.AsSpan(commands)[^1].VertexCount += 3;
    }

    /// <summary>Adds a 3D model; <paramref name="alpha"/> is the canvas groups' fade over it.</summary>
    public void Model(MeshRenderer renderer, Matrix4x4 modelToScreen, float alpha) =>
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Model,
            Model = renderer,
            ModelToScreen = modelToScreen,
            Color = new Color(1f, 1f, 1f, alpha),
            Clip = Clip,
            CanvasOrder = CanvasOrder,
        });

    /// <summary>The models in the list, in drawing order (for tests and checks).</summary>
    public IEnumerable<UIDrawCommand> Models => commands.Where(c => c.Kind == UIDrawKind.Model);

    /// <summary>Adds one line of text; <paramref name="topLeft"/> in screen pixels (origin bottom left), size in pixels.</summary>
    public void Text(string text, Vector2 topLeft, float pixelSize, Color color, Font font) =>
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Text = text,
            Position = topLeft,
            FontSize = pixelSize,
            Color = color,
            Font = font,
            Clip = Clip,
            CanvasOrder = CanvasOrder,
        });

    private void Begin(Texture? texture)
    {
        if (commands.Count > 0)
        {
            ref readonly var last = ref CollectionsMarshal.AsSpan(commands)[^1];
            if (last.Kind == UIDrawKind.Triangles && last.Texture == texture && last.Clip == Clip)
            {
                return;
            }
        }

        commands.Add(new UIDrawCommand { Kind = UIDrawKind.Triangles, Texture = texture, VertexStart = vertices.Count, Clip = Clip, CanvasOrder = CanvasOrder });
    }

    private static Vector2 P(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
