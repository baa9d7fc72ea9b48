using System.Numerics;
using Raylib_cs;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// The world's one lit shader, in two builds: per object (model matrix uniform) and instanced
/// (model matrix per instance). Sun, ambient, linear fog, material colour × vertex colour × texture,
/// emission and an unlit switch.
/// </summary>
internal sealed class LitShader : IDisposable
{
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

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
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
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            // texture rows are stored top first while v runs upwards
            vec4 base = texture(texture0, vec2(fragUV.x, 1.0 - fragUV.y)) * baseColor * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                rgb *= ambient + lightColor * diffuse;
            }
            float keep = 1.0;
            if (fogParams.z > 0.5)
            {
                float dist = length(fragPos - viewPos);
                keep = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            }
            // glowing parts shine through the fog at half strength
            rgb = mix(fogColor, rgb, keep) + emission * (0.5 + 0.5 * keep);
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Program single;
    private readonly Program instanced;

    public LitShader()
    {
        single = new Program(Raylib.LoadShaderFromMemory(VertexSingle, Fragment), instancedAttribute: false);
        instanced = new Program(Raylib.LoadShaderFromMemory(VertexInstanced, Fragment), instancedAttribute: true);
    }

    /// <summary>False when the driver refused the shaders (the renderer then falls back to Raylib's default).</summary>
    public bool IsValid => single.Valid && instanced.Valid;

    public Program Single => single;

    public Program Instanced => instanced;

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

    internal readonly record struct SceneLighting(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, float FogStart, float FogEnd, bool Fog);

    /// <summary>One compiled build of the shader with its uniform locations and a Raylib material to draw with.</summary>
    internal sealed unsafe class Program : IDisposable
    {
        private readonly int baseColorLoc;
        private readonly int emissionLoc;
        private readonly int unlitLoc;
        private readonly int lightDirLoc;
        private readonly int lightColorLoc;
        private readonly int ambientLoc;
        private readonly int viewPosLoc;
        private readonly int fogColorLoc;
        private readonly int fogParamsLoc;
        private Material material;
        private bool disposed;

        public Program(Shader shader, bool instancedAttribute)
        {
            Shader = shader;
            Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            if (instancedAttribute && Valid)
            {
                var loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
                Valid = loc >= 0;
            }

            baseColorLoc = Raylib.GetShaderLocation(shader, "baseColor");
            emissionLoc = Raylib.GetShaderLocation(shader, "emission");
            unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
            lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
            viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
            fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
            fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Shader Shader { get; }

        public bool Valid { get; }

        public int ModelAttribute => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

        public Material Material => material;

        public void SetScene(in SceneLighting s)
        {
            Raylib.SetShaderValue(Shader, lightDirLoc, s.LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColorLoc, s.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientLoc, s.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, viewPosLoc, s.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColorLoc, s.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        }

        public void SetSurface(Vector4 color, Vector3 emission, bool unlit, Texture2D texture)
        {
            Raylib.SetShaderValue(Shader, baseColorLoc, color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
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
            material.Maps = null;
            if (Valid || Raylib.IsShaderValid(Shader))
            {
                Raylib.UnloadShader(Shader);
            }
        }
    }
}
