/*
 * Compiles two vertex programs against one fragment program and feeds them their uniforms.
 * LitShader owns both builds; SetScene passes one camera's lighting to each, and SetSurface on the
 * chosen build sets the look of the next draws. Textures travel in the build's Raylib material,
 * with the surface texture in the albedo map and the shadow map in the metalness map, so draws
 * must use that Material for them to be bound. Uniform values stay in a program until overwritten,
 * so set the scene first and then the surface before each draw that changes it.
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
    /// <summary>
    /// The attribute names, mvp, matModel and matNormal are Raylib's default names, so it finds and
    /// fills them itself; renaming one breaks that link. Here mvp already contains the model
    /// matrix, so it takes the raw vertex position, while fragPos is worked out separately in world
    /// space for lighting, fog and shadows.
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
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp must not contain a model matrix, because the position is already in world space
    /// when it is applied. Dividing the normal by the squared scales keeps it square to a stretched
    /// surface: with scale (2, 1, 1), the normal (1, 1, 0) becomes (0.25, 1, 0) and then (0.5, 1,
    /// 0), leaning away from the stretched axis. The fragment stage normalises the length.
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
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            // placements are rotation × scale: the normal matrix is the same matrix over the squared scales
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit, and shadows fade over the last 15% of the fade
    /// distance: with 100, the fade is 0.5 at 92.5. The smoothstep on diffuse weakens shadows where
    /// the sun only grazes a surface, and surfaces facing away skip the lookup. Shade darkens
    /// ambient and sun together but not the rim. With fog from 50 to 150, a point at 100 keeps half
    /// its colour and 0.75 of its emission. Unlit surfaces skip lighting and shadows but still get
    /// fog and emission.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec2 surface;          // x: unlit, y: double-sided
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float rimStrength;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;     // x: 1 one lookup, 2 four lookups (0 off), y: strength, z: texel size (map units), w: fade distance
        uniform float shadowOffset;    // how far along the normal the lookup starts (world units), against acne
        out vec4 finalColor;

        // 0 lit .. 1 in shadow. The map compares depths itself and blends the four texels round each lookup,
        // so one lookup already has a soft edge; the good setting averages four, a texel apart, for a wider one.
        float shadowAt(vec3 pos, vec3 n)
        {
            vec4 ls = lightVP * vec4(pos + n * shadowOffset, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float depth = p.z - 0.0015;
            if (shadowParams.x < 1.5) return 1.0 - texture(shadowMap, vec3(p.xy, depth));
            float t = shadowParams.z;
            float lit = texture(shadowMap, vec3(p.xy + vec2(-t, -t) * 0.75, depth))
                + texture(shadowMap, vec3(p.xy + vec2(t, -t) * 0.75, depth))
                + texture(shadowMap, vec3(p.xy + vec2(-t, t) * 0.75, depth))
                + texture(shadowMap, vec3(p.xy + vec2(t, t) * 0.75, depth));
            return 1.0 - lit * 0.25;
        }

        void main()
        {
            // texture rows are stored top first while v runs upwards
            vec4 base = texture(texture0, vec2(fragUV.x, 1.0 - fragUV.y)) * baseColor * fragColor;
            if (base.a <= 0.002) discard;
            vec3 rgb = base.rgb;
            float dist = length(fragPos - viewPos);
            if (surface.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // the world's front faces reach GL as back faces: a GL front face is the back of the surface
                if (surface.y > 0.5 && gl_FrontFacing) n = -n;
                vec3 toEye = (viewPos - fragPos) / max(dist, 0.0001);
                float diffuse = max(dot(n, -lightDir), 0.0);
                float shade = 1.0;
                if (shadowParams.x > 0.5 && diffuse > 0.0)
                {
                    float fade = clamp((shadowParams.w - dist) / (shadowParams.w * 0.15), 0.0, 1.0);
                    shade = 1.0 - shadowParams.y * shadowAt(fragPos, n) * fade * smoothstep(0.0, 0.25, diffuse);
                }
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                float rim = rimStrength * pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0);
                rgb *= (ambient + lightColor * diffuse) * shade + skyAmbient * rim;
            }
            float keep = 1.0;
            if (fogParams.z > 0.5)
            {
                keep = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            }
            // glowing parts shine through the fog at half strength
            rgb = mix(fogColor, rgb, keep) + emission * (0.5 + 0.5 * keep);
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Program single;
    private readonly Program instanced;

    /// <summary>
    /// Needs an open window, since the shaders compile here. Both builds are always made, because
    /// IsValid requires the two together.
    /// </summary>
    public LitShader()
    {
        single = new Program(Raylib.LoadShaderFromMemory(VertexSingle, Fragment), instancedAttribute: false);
        instanced = new Program(Raylib.LoadShaderFromMemory(VertexInstanced, Fragment), instancedAttribute: true);
    }

    /// <summary>False when the driver refused the shaders (the renderer then falls back to Raylib's default).</summary>
    public bool IsValid => single.Valid && instanced.Valid;

    public Program Single => single;

    public Program Instanced => instanced;

    /// <summary>
    /// Uniforms belong to a single GL program, so each build needs its own copy; otherwise
    /// instanced objects would keep the lighting of an earlier pass.
    /// </summary>
    public void SetScene(in SceneLighting s)
    {
        single.SetScene(s);
        instanced.SetScene(s);
    }

    public void Dispose()
    {
        single.Dispose();
        instanced.Dispose();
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
        Texture2D ShadowTexture);

    /// <summary>One surface's look as the shader takes it.</summary>
    internal readonly record struct SurfaceLook(Vector4 Color, Vector3 Emission, bool Unlit, bool DoubleSided, Texture2D Texture);

    /// <summary>One compiled build of the shader with its uniform locations and a Raylib material to draw with.</summary>
    internal sealed unsafe class Program : IDisposable
    {
        /// <summary>
        /// Locations are looked up once in the constructor. A uniform the driver dropped has
        /// location -1, and OpenGL ignores writes to it.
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
        /// <summary>
        /// Its Maps field points to native memory that this class frees in Dispose; the textures
        /// placed in it belong to others.
        /// </summary>
        private Material material;
        private bool disposed;

        public Program(Shader shader, bool instancedAttribute)
        {
            Shader = shader;
            // When compilation fails Raylib hands back its default shader, which passes
            // IsShaderValid, so the id has to be compared as well.
            Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            if (instancedAttribute && Valid)
            {
                var loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                // In this build the model matrix slot holds the location of the per-instance
                // attribute instead of a uniform. The Valid test above matters, because a refused
                // shader carries the default shader's location table, which must not be
                // overwritten.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
                // Without the attribute the instances could not be placed, so the build counts as
                // refused.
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

            // raylib binds material map i to texture unit i when the shader has a location for it
            if (Valid)
            {
                // The shader has no metalness of its own, so that map's slot carries the shadow
                // map. SetScene must put the texture in the same slot.
                Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
            }

            // Allocates the Maps array with Raylib's defaults; only the shader is swapped, so both
            // SetScene and SetSurface can write into the maps straight away.
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Shader Shader { get; }

        public bool Valid { get; }

        /// <summary>
        /// An attribute location only in the instanced build; in the single build the same slot
        /// holds the matModel uniform.
        /// </summary>
        public int ModelAttribute => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

        /// <summary>
        /// Returns a copy of the struct, but Maps is a pointer, so textures set later show through
        /// copies taken earlier.
        /// </summary>
        public Material Material => material;

        /// <summary>
        /// Call before the pass's draws, and again whenever the camera or lighting changes.
        /// </summary>
        public void SetScene(in SceneLighting s)
        {
            Raylib.SetShaderValue(Shader, lightDirLoc, s.LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColorLoc, s.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, skyAmbientLoc, s.SkyAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, groundAmbientLoc, s.GroundAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, rimLoc, s.RimStrength, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, viewPosLoc, s.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColorLoc, s.FogColor, ShaderUniformDataType.Vec3);
            // Packs start, end and an on/off flag into one vector; the shader treats z above 0.5
            // as fog on.
            Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
            // Sent as it is, so the caller must have transposed a row-vector matrix already, as
            // GlSpace.ToRaylib does.
            Raylib.SetShaderValueMatrix(Shader, lightVpLoc, s.LightViewProjection);
            Raylib.SetShaderValue(Shader, shadowParamsLoc, s.ShadowParams, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, shadowOffsetLoc, s.ShadowOffset, ShaderUniformDataType.Float);
            // Only stores the handle; Raylib binds the texture when a mesh is drawn with this
            // material.
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = s.ShadowTexture;
        }

        /// <summary>
        /// The values last until the next call, so a draw that skips this takes the look of the one
        /// before it. Opacity is the fourth component of Color; the shader multiplies it by the
        /// texture and vertex alpha and discards the pixel at 0.002 or less.
        /// </summary>
        public void SetSurface(in SurfaceLook look)
        {
            Raylib.SetShaderValue(Shader, baseColorLoc, look.Color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emissionLoc, look.Emission, ShaderUniformDataType.Vec3);
            // The flags go over as 0 or 1 and are tested against 0.5 in the shader.
            Raylib.SetShaderValue(Shader, surfaceLoc, new Vector2(look.Unlit ? 1f : 0f, look.DoubleSided ? 1f : 0f), ShaderUniformDataType.Vec2);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture;
        }

        public void Dispose()
        {
            // Guards against freeing the same native memory twice.
            if (disposed)
            {
                return;
            }

            disposed = true;

            // the material holds only borrowed textures and the shader unloaded below
            Raylib.MemFree(material.Maps);
            // Leaves no stale pointer in the field, but copies taken earlier through Material
            // still hold the freed address and must not be drawn with.
            material.Maps = null;
            // Valid is also false when a compiled instanced shader merely lacks its attribute; the
            // second test makes sure that one is unloaded too. Raylib's UnloadShader leaves its
            // own default shader alone.
            if (Valid || Raylib.IsShaderValid(Shader))
            {
                Raylib.UnloadShader(Shader);
            }
        }
    }
}
