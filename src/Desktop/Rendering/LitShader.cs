/*
 * Compiles the lit shader from text and feeds it. The vertex stage works out the light a surface
 * gets and the part a shadow would take away; the fragment stage looks up the shadow, then adds
 * texture, fog and emission. Two vertex sources times three fragment sources give six Programs,
 * made together in the constructor. A renderer calls SetScene once for a camera's pass, picks a
 * Program with For, calls SetSurface on it and draws with its Material. Uniforms and texture slots
 * belong to one Program, so a surface set on one build is unknown to the others.
 */
using System.Numerics;
using Raylib_cs;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// The world's one lit shader, in two builds: per object (model matrix uniform) and instanced (model
/// matrix per instance). Sun with its shadow map, hemisphere ambient (sky above, ground below), a rim of sky
/// light on silhouettes, linear fog, material colour × vertex colour × texture, emission, opacity, an unlit
/// switch and double-sided lighting.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The lighting is worked out per vertex: the world is flat-shaded low-poly, so a face's normal is the
    // same at its corners and the sun and the sky look as they would per pixel. What a face cannot share is
    // per pixel: the texture, the shadow lookup (its position in the sun's map is interpolated, exact for the
    // sun's square view) and the fog (from the interpolated offset to the eye; fog per vertex would wash
    // big near walls out).
    private const string VertexLighting = """
        uniform vec2 surface;          // x: unlit, y: double-sided
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float rimStrength;
        uniform vec3 viewPos;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;     // x: 1 on (0 off), y: strength, z: texel size (map units), w: fade distance
        uniform float shadowOffset;    // how far along the normal the lookup starts (world units), against acne
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragToEye;
        out vec3 fragLit;              // what the surface gets with no shadow on it
        out vec3 fragShadowed;         // how much of that a full shadow takes away
        out vec3 fragShadowPos;        // where the surface sits in the sun's map (0..1)

        void light(vec3 pos, vec3 n)
        {
            vec3 toEye = viewPos - pos;
            fragToEye = toEye;
            fragShadowPos = vec3(2.0);
            if (surface.x > 0.5)
            {
                fragLit = vec3(1.0);
                fragShadowed = vec3(0.0);
                return;
            }
            float dist = length(toEye);
            vec3 e = toEye / max(dist, 0.0001);
            n = normalize(n);
            // a double-sided surface is lit on the side the eye sees
            if (surface.y > 0.5 && dot(n, e) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 direct = ambient + lightColor * diffuse;
            // the cube by hand: pow() goes through a logarithm and an exponential on a software GL
            float edge = 1.0 - clamp(dot(n, e), 0.0, 1.0);
            float rim = rimStrength * edge * edge * edge;
            fragLit = direct + skyAmbient * rim;
            fragShadowed = vec3(0.0);
            if (shadowParams.x > 0.5 && diffuse > 0.0)
            {
                float fade = clamp((shadowParams.w - dist) / (shadowParams.w * 0.15), 0.0, 1.0);
                fragShadowed = direct * (shadowParams.y * fade * smoothstep(0.0, 0.25, diffuse));
                vec4 ls = lightVP * vec4(pos + n * shadowOffset, 1.0);
                fragShadowPos = ls.xyz / ls.w * 0.5 + 0.5;
            }
        }
        """;

    /// <summary>
    /// The light function wants world space, so the position goes through matModel first, while mvp
    /// takes the mesh-space position straight to the screen. The version line must stay at the very
    /// start of the text. Raw strings end without a line break, so the pieces join on one line: a
    /// // comment at the end of a piece would swallow the start of the next.
    /// </summary>
    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + VertexLighting + """
        void main()
        {
            light((matModel * vec4(vertexPosition, 1.0)).xyz, mat3(matNormal) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instance matrix has already placed the point in the world, so mvp must hold only view
    /// and projection here. With a scale of 2 along x, the first column's squared length is 4: the
    /// normal's x is divided by 4, then doubled by the matrix, which leaves the 1/2 an inverse
    /// transpose would give. A sheared matrix breaks this shortcut. The floor of 1e-8 avoids
    /// dividing by zero when a scale is 0.
    /// </summary>
    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // a fixed slot clear of the mesh's own attributes, which raylib binds to 0-7
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + VertexLighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // placements are rotation × scale: the normal matrix is the same matrix over the squared scales
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            light(world.xyz, m * (vertexNormal / max(s2, vec3(1e-8))));
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The map lookup gives 1 for lit and 0 for shadow, so only the shadowed share of fragShadowed
    /// is taken off fragLit. Vertices that get no shadow carry a position of 2.0, outside the 0..1
    /// test, so faces made of them skip the lookup. Fog runs from fogParams.x to fogParams.y: with
    /// 50 and 150, a point 100 away keeps (150 - 100) / 100 = 0.5 of its colour and 0.5 + 0.25 =
    /// 0.75 of its emission. PLAIN drops the texture and the discard, SOLID only the discard.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragToEye;
        in vec3 fragLit;
        in vec3 fragShadowed;
        in vec3 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow movingMap;
        uniform vec4 movingRect;       // where in the sun's map the moving things are drawn (min xy, max xy)
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec2 surface;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 shadowParams;
        out vec4 finalColor;

        void main()
        {
        #ifdef PLAIN
            vec4 base = baseColor * fragColor;
        #else
            // texture rows are stored top first while v runs upwards
            vec4 base = texture(texture0, vec2(fragUV.x, 1.0 - fragUV.y)) * baseColor * fragColor;
        #ifndef SOLID
            if (base.a <= 0.002) discard;
        #endif
        #endif
            vec3 light = fragLit;
            vec3 p = fragShadowPos;
            if (shadowParams.x > 0.5 && surface.x < 0.5 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                // 0 lit .. 1 in shadow: the map compares depths itself and blends the four texels round the
                // lookup, so one lookup has a soft edge (a shadow lookup is the dearest thing a pixel does here)
                // the moving things' shadows are in their own map's square, the still world's everywhere
                vec3 at = vec3(p.xy, p.z - 0.0015);
                bool moving = p.x > movingRect.x && p.y > movingRect.y && p.x < movingRect.z && p.y < movingRect.w;
                light -= fragShadowed * (1.0 - (moving ? texture(movingMap, at) : texture(shadowMap, at)));
            }
            vec3 rgb = base.rgb * light;
            float keep = 1.0;
            if (fogParams.z > 0.5)
            {
                keep = clamp((fogParams.y - length(fragToEye)) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            }
            // glowing parts shine through the fog at half strength
            rgb = mix(fogColor, rgb, keep) + emission * (0.5 + 0.5 * keep);
            finalColor = vec4(rgb, base.a);
        }
        """;

    // A shader that may discard a pixel cannot have its depth tested before it runs, which costs the
    // software renderer dearly: an opaque surface whose texture has no holes gets a build without the
    // cut-out test, and one with no texture a build without the lookup as well.
    private static readonly string FragmentPlain = Fragment.Replace("#version 330\n", "#version 330\n#define PLAIN\n", StringComparison.Ordinal);
    /// <summary>
    /// The define goes after the version line because GLSL wants that line first. Replace looks for
    /// a bare line feed there, so this source file must keep LF line ends: with CRLF nothing
    /// matches and the text stays the full build without any error.
    /// </summary>
    private static readonly string FragmentSolid = Fragment.Replace("#version 330\n", "#version 330\n#define SOLID\n", StringComparison.Ordinal);

    /// <summary>
    /// The name says which sources were joined: single or instanced vertices, with the full, PLAIN
    /// or SOLID fragment text.
    /// </summary>
    private readonly Program single;
    private readonly Program instanced;
    private readonly Program singlePlain;
    private readonly Program instancedPlain;
    private readonly Program singleSolid;
    private readonly Program instancedSolid;
    /// <summary>
    /// Holds the same six objects as the fields above, for the work that must reach every build; a
    /// new build has to be added here too, or it gets no scene and is not disposed.
    /// </summary>
    private readonly Program[] all;

    public LitShader()
    {
        var (frag, vs, vi) = (Fragment, VertexSingle, VertexInstanced);
        single = new Program(Raylib.LoadShaderFromMemory(vs, frag), instancedAttribute: false);
        instanced = new Program(Raylib.LoadShaderFromMemory(vi, frag), instancedAttribute: true);
        singlePlain = new Program(Raylib.LoadShaderFromMemory(vs, FragmentPlain), instancedAttribute: false);
        instancedPlain = new Program(Raylib.LoadShaderFromMemory(vi, FragmentPlain), instancedAttribute: true);
        singleSolid = new Program(Raylib.LoadShaderFromMemory(vs, FragmentSolid), instancedAttribute: false);
        instancedSolid = new Program(Raylib.LoadShaderFromMemory(vi, FragmentSolid), instancedAttribute: true);
        all = [single, instanced, singlePlain, instancedPlain, singleSolid, instancedSolid];
        // One refused build makes the whole set invalid, so For never has to check the build it
        // hands out.
        IsValid = Array.TrueForAll(all, static p => p.Valid);
    }

    /// <summary>False when the driver refused the shaders (the renderer then falls back to Raylib's default).</summary>
    public bool IsValid { get; }

    /// <summary>The textured build for one object at a time (it takes any surface).</summary>
    public Program Single => single;

    /// <summary>
    /// Keeps the texture lookup and the cut-out test, so it also takes textures with holes.
    /// </summary>
    public Program Instanced => instanced;

    /// <summary>The build for an opaque surface (see <see cref="FragmentPlain"/>).</summary>
    public Program For(bool instancedCopies, bool textured, bool solid) => (textured, solid) switch
    {
        (false, _) => instancedCopies ? instancedPlain : singlePlain,
        (true, true) => instancedCopies ? instancedSolid : singleSolid,
        (true, false) => instancedCopies ? instanced : single,
    };

    /// <summary>
    /// Goes to all builds because For may pick any of them during the pass. The values stay in each
    /// program until the next call, so a second camera needs its own call before it draws.
    /// </summary>
    public void SetScene(in SceneLighting s)
    {
        foreach (var p in all)
        {
            p.SetScene(s);
        }
    }

    public void Dispose()
    {
        foreach (var p in all)
        {
            p.Dispose();
        }
    }

    /// <summary>The lighting of one camera's pass; <see cref="LightViewProjection"/> is in raylib's (column) form.</summary>
    internal readonly record struct SceneLighting(
        Vector3 LightDir,
        Vector3 LightColor,
        Vector3 SkyAmbient,
        Vector3 GroundAmbient,
        float RimStrength,
        Vector3 ViewPos,
        Vector3 FogColor,
        float FogStart,
        float FogEnd,
        bool Fog,
        Matrix4x4 LightViewProjection,
        Vector4 ShadowParams,
        float ShadowOffset,
        Texture2D ShadowTexture,
        Texture2D MovingTexture,
        Vector4 MovingRect);

    /// <summary>One surface's look as the shader takes it.</summary>
    internal readonly record struct SurfaceLook(Vector4 Color, Vector3 Emission, bool Unlit, bool DoubleSided, Texture2D Texture);

    /// <summary>One compiled build of the shader with its uniform locations and a Raylib material to draw with.</summary>
    internal sealed unsafe class Program : IDisposable
    {
        /// <summary>
        /// Looked up by name once in the constructor, as the setters run for each pass and surface.
        /// A uniform missing from a build has location -1, and setting it does nothing.
        /// </summary>
        private readonly int baseColorLoc;
        private readonly int emissionLoc;
        private readonly int surfaceLoc;
        private readonly int lightDirLoc;
        private readonly int lightColorLoc;
        private readonly int skyAmbientLoc;
        private readonly int groundAmbientLoc;
        private readonly int rimLoc;
        private readonly int viewPosLoc;
        private readonly int fogColorLoc;
        private readonly int fogParamsLoc;
        private readonly int lightVpLoc;
        private readonly int shadowParamsLoc;
        private readonly int shadowOffsetLoc;
        private readonly int movingRectLoc;
        private Material material;
        private bool disposed;

        public Program(Shader shader, bool instancedAttribute)
        {
            Shader = shader;
            // When compiling fails, raylib hands back its default shader, which counts as valid by
            // itself; the comparison of ids catches that case.
            Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            if (instancedAttribute && Valid)
            {
                // raylib's instanced drawing reads the matrix attribute's slot from the
                // MatrixModel entry, so the attribute's location is stored there. A mat4 fills
                // four slots, here 10 to 13. Without the attribute the copies could not be placed,
                // so the build counts as invalid.
                var loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
                Valid = loc >= 0;
            }

            baseColorLoc = Raylib.GetShaderLocation(shader, "baseColor");
            emissionLoc = Raylib.GetShaderLocation(shader, "emission");
            surfaceLoc = Raylib.GetShaderLocation(shader, "surface");
            lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            skyAmbientLoc = Raylib.GetShaderLocation(shader, "skyAmbient");
            groundAmbientLoc = Raylib.GetShaderLocation(shader, "groundAmbient");
            rimLoc = Raylib.GetShaderLocation(shader, "rimStrength");
            viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
            fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
            fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
            lightVpLoc = Raylib.GetShaderLocation(shader, "lightVP");
            shadowParamsLoc = Raylib.GetShaderLocation(shader, "shadowParams");
            shadowOffsetLoc = Raylib.GetShaderLocation(shader, "shadowOffset");
            movingRectLoc = Raylib.GetShaderLocation(shader, "movingRect");

            // raylib binds material map i to texture unit i when the shader has a location for it
            if (Valid)
            {
                // These two entries must match the material maps SetScene fills: Metalness carries
                // the still world's shadow map and Normal the moving things' map. Neither holds
                // what its name says. Valid is checked first, so raylib's own default shader keeps
                // its locations.
                Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
                Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "movingMap");
            }

            // The default material brings its own allocated array of maps, which Dispose frees.
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Shader Shader { get; }

        public bool Valid { get; }

        /// <summary>
        /// An attribute slot only in an instanced build; in the others this entry is raylib's
        /// location for the model matrix uniform.
        /// </summary>
        public int ModelAttribute => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

        /// <summary>
        /// Hands out a copy of the struct, but Maps is a pointer: textures set later show in
        /// earlier copies too, and no copy may be drawn with after Dispose.
        /// </summary>
        public Material Material => material;

        public void SetScene(in SceneLighting s)
        {
            Raylib.SetShaderValue(Shader, lightDirLoc, s.LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColorLoc, s.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, skyAmbientLoc, s.SkyAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, groundAmbientLoc, s.GroundAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, rimLoc, s.RimStrength, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, viewPosLoc, s.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColorLoc, s.FogColor, ShaderUniformDataType.Vec3);
            // The shader tests the third number against 0.5 as the fog switch.
            Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
            // Sent as it is, so the caller must have transposed it from the row-vector form
            // already.
            Raylib.SetShaderValueMatrix(Shader, lightVpLoc, s.LightViewProjection);
            // The shadow fades over the last 15% of the distance in w: with w = 100 it is at full
            // strength up to 85, at half at 92.5 and gone at 100.
            Raylib.SetShaderValue(Shader, shadowParamsLoc, s.ShadowParams, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, shadowOffsetLoc, s.ShadowOffset, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, movingRectLoc, s.MovingRect, ShaderUniformDataType.Vec4);
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = s.ShadowTexture;
            material.Maps[(int)MaterialMapIndex.Normal].Texture = s.MovingTexture;
        }

        /// <summary>
        /// Call it before drawing each surface, on the same Program that draws it. The plain build
        /// ignores the texture.
        /// </summary>
        public void SetSurface(in SurfaceLook look)
        {
            Raylib.SetShaderValue(Shader, baseColorLoc, look.Color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emissionLoc, look.Emission, ShaderUniformDataType.Vec3);
            // An unlit surface gets a light of 1 and no shadow, yet fog still covers it.
            Raylib.SetShaderValue(Shader, surfaceLoc, new Vector2(look.Unlit ? 1f : 0f, look.DoubleSided ? 1f : 0f), ShaderUniformDataType.Vec2);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture;
        }

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;

            // the material holds only borrowed textures and the shader unloaded below
            Raylib.MemFree(material.Maps);
            // Cleared so that the freed array cannot be reached through this material again.
            material.Maps = null;
            // Valid is also false when a program compiled but lacks the instance attribute; the
            // second test makes sure that one is unloaded as well.
            if (Valid || Raylib.IsShaderValid(Shader))
            {
                Raylib.UnloadShader(Shader);
            }
        }
    }
}
