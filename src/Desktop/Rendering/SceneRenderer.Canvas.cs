using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// Models on canvases, drawn by the UI pass in its own order: lit by the scene's sun and sky light (no fog,
/// no shadows), in pixel space through an orthographic view looking into the screen, depth-tested among the
/// models of one canvas only.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Depth range of canvas models in pixels either side of the canvas plane.</summary>
    private const float CanvasDepth = 20000f;

    private int canvasModelOrder = int.MinValue;
    private bool canvasModelsOpen;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;

    /// <summary>Called by the UI pass once per frame before its first command.</summary>
    public void BeginCanvasFrame() => canvasModelOrder = int.MinValue;

    /// <summary>Draws one model command of the UI draw list; the scissor of its clip is already set.</summary>
    public void DrawCanvasModel(GameEngine engine, in UIDrawCommand cmd)
    {
        if (cmd.Model is not { Mesh: { } mesh } r || !shader.IsValid || cache.Get(mesh) is not { } entry)
        {
            return;
        }

        var w = Math.Max(1, engine.ScreenWidth);
        var h = Math.Max(1, engine.ScreenHeight);
        Rlgl.DrawRenderBatchActive();
        if (cmd.CanvasOrder != canvasModelOrder)
        {
            // each canvas's models meet only each other, never the world behind the UI
            canvasModelOrder = cmd.CanvasOrder;

            // the clear must reach past the current mask: other masked lists of the canvas need it too
            Rlgl.DisableScissorTest();
            ClearDepth();
            if (cmd.Clip is not null)
            {
                Rlgl.EnableScissorTest();
            }
        }

        if (!canvasModelsOpen)
        {
            OpenCanvasPass(engine, w, h);
        }

        var material = r.Material ?? Fallback;
        var alpha = Math.Clamp(cmd.Color.A * material.Opacity, 0f, 1f);
        var look = new LitShader.SurfaceLook(
            material.Color.ToVector4() with { W = material.Color.A * alpha },
            Rgb(material.EffectiveEmission),
            material.Unlit,
            material.DoubleSided,
            cache.Get(material.Texture));
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var p = shader.Single;
        p.SetSurface(look);
        Raylib.DrawMesh(entry.Gpu, p.Material, GlSpace.ToRaylib(cmd.ModelToScreen));
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Ends the models' 3D state before the UI draws its flat graphics again.</summary>
    public void EndCanvasModels()
    {
        if (!canvasModelsOpen)
        {
            return;
        }

        canvasModelsOpen = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private void OpenCanvasPass(GameEngine engine, int w, int h)
    {
        canvasModelsOpen = true;

        // pixels (origin bottom left, Z into the screen) straight to clip space: nearer is smaller Z
        var proj = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, 2f / h, 0, 0,
            0, 0, 1f / CanvasDepth, 0,
            -1f, -1f, 0, 1);
        // the UI's own matrices are put back afterwards by value: rlgl's matrix stack is shared by both modes
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var settings = engine.GetSystem<RenderWorld>().Settings;
        var light = lights.Find(static l => l.IsActiveAndEnabled);
        var sunDir = light is null ? Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.5f)) : MathUtil.SafeNormalize(light.Transform.Forward);
        var sunColor = light is null ? new Vector3(1f, 0.96f, 0.88f) : Rgb(light.Color) * MathF.Max(0f, light.Intensity);
        var lighting = new LitShader.SceneLighting(
            sunDir, sunColor, Rgb(settings.AmbientSkyColor), Rgb(settings.AmbientGroundColor), MathF.Max(0f, settings.RimStrength),
            new Vector3(w / 2f, h / 2f, -CanvasDepth), Vector3.Zero, 0f, 1f, false, Matrix4x4.Identity, Vector4.Zero, 0f, cache.WhiteTexture, cache.WhiteTexture, NoMovingSquare);
        shader.SetScene(lighting);
    }
}
