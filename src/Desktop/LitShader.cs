using System.Numerics;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The shader every shape is drawn with: per-instance matrices, one directional light whose
/// shadow map darkens what it cannot reach, a sky-to-ground ambient, and a flat path for unlit
/// materials. Lighting works in world space, where handedness does not matter.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>Attribute slot of the instance matrix (four slots) in both shape shaders, above raylib's own.</summary>
    public const int k_InstanceLocation = 10;

    /// <summary>Texture unit the shadow map is bound to while shapes draw.</summary>
    public const int k_ShadowUnit = 1;

    const string k_Vertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldNormal;
        out vec3 worldPosition;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // Cofactor matrix: the inverse transpose up to scale, right under non-uniform sizes.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = sign(dot(m[0], cross(m[1], m[2])));
            worldNormal = cof * vertexNormal * handed;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    // The shadow test runs per fragment (threads of their own in a software driver) rather than
    // per vertex, which a software driver shades on the drawing thread.
    const string k_Fragment =
        """
        #version 330
        in vec3 worldNormal;
        in vec3 worldPosition;
        uniform vec4 baseColor;
        uniform vec3 lightTravel;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float unlit;
        uniform float shadows;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowOffset;
        out vec4 finalColor;

        float Lit(vec3 n, float facing)
        {
            if (shadows < 0.5 || facing <= 0.0)
                return 1.0;
            // Pushed off the surface along its normal, so a face never shadows itself.
            vec4 p = lightViewProjection * vec4(worldPosition + n * shadowOffset, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0)
                return 1.0;
            float bias = 0.0015;
            float lit = 0.0;
            vec2 d = vec2(shadowTexel * 0.5);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2(-d.x, -d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2( d.x, -d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2(-d.x,  d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2( d.x,  d.y)).r);
            return lit * 0.25;
        }

        void main()
        {
            if (unlit > 0.5)
            {
                finalColor = baseColor;
                return;
            }
            vec3 n = normalize(worldNormal);
            float facing = max(dot(n, -lightTravel), 0.0);
            vec3 sky = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = sky + (1.0 - ambient) * facing * Lit(n, facing) * lightColor;
            finalColor = vec4(baseColor.rgb * light, baseColor.a);
        }
        """;

    const string k_DepthVertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string k_DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    readonly int m_BaseColor;
    readonly int m_LightTravel;
    readonly int m_LightColor;
    readonly int m_Ambient;
    readonly int m_AmbientSky;
    readonly int m_AmbientGround;
    readonly int m_Unlit;
    readonly int m_Shadows;
    readonly int m_LightViewProjection;
    readonly int m_ShadowMap;
    readonly int m_ShadowTexel;
    readonly int m_ShadowOffset;

    public Material material;

    /// <summary>Writes depth only: the shadow map's pass.</summary>
    public Shader depth;

    public int depthMvp { get; }

    public LitShader()
    {
        var shader = Load(k_Vertex, k_Fragment, "shape");
        // raylib feeds the instance matrices to the attribute it finds in the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = k_InstanceLocation;
        m_BaseColor = Raylib.GetShaderLocation(shader, "baseColor");
        m_LightTravel = Raylib.GetShaderLocation(shader, "lightTravel");
        m_LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_Ambient = Raylib.GetShaderLocation(shader, "ambient");
        m_AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        m_AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        m_Unlit = Raylib.GetShaderLocation(shader, "unlit");
        m_Shadows = Raylib.GetShaderLocation(shader, "shadows");
        m_LightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
        m_ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        m_ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        m_ShadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var unit = k_ShadowUnit;
        Raylib.SetShaderValue(shader, m_ShadowMap, unit, ShaderUniformDataType.Int);
        SetShadows(false, Matrix4x4.Identity, 1f, 0f);

        try
        {
            depth = Load(k_DepthVertex, k_DepthFragment, "shadow");
        }
        catch
        {
            Dispose();
            throw;
        }
        depthMvp = Raylib.GetShaderLocation(depth, "mvp");
    }

    static Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile (see the log for the driver's message).");
        return shader;
    }

    /// <summary>The sun, and the ambient light a surface gets from the sky above it and the ground below.</summary>
    public void SetLight(Vector3 travel, Vector3 color, float ambient, Vector3 ambientSky, Vector3 ambientGround)
    {
        var s = material.Shader;
        Raylib.SetShaderValue(s, m_LightTravel, travel, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_Ambient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, m_AmbientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_AmbientGround, ambientGround, ShaderUniformDataType.Vec3);
    }

    /// <param name="worldToShadow">World to the shadow map's clip space, in raylib's layout.</param>
    /// <param name="texel">One shadow-map texel as a share of the map.</param>
    /// <param name="offset">How far a surface is pushed off itself before the test, world units.</param>
    public void SetShadows(bool on, Matrix4x4 worldToShadow, float texel, float offset)
    {
        var s = material.Shader;
        Raylib.SetShaderValue(s, m_Shadows, on ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(s, m_LightViewProjection, worldToShadow);
        Raylib.SetShaderValue(s, m_ShadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, m_ShadowOffset, offset, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector4 color, bool unlit)
    {
        var s = material.Shader;
        Raylib.SetShaderValue(s, m_BaseColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, m_Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // Unloading the material unloads its shader as well.
        if (material.Maps != null)
            Raylib.UnloadMaterial(material);
        material = default;
        if (depth.Id != 0)
            Raylib.UnloadShader(depth);
        depth = default;
    }
}
