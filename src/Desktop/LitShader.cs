using System.Numerics;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The shader every shape is drawn with: corners already in world space with their surface's
/// colour, one directional light whose shadow map darkens what it cannot reach, a sky-to-ground
/// ambient, and a flat path for unlit materials. Lighting works in world space, where handedness
/// does not matter.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>Attribute slots of a corner's position, normal and colour (raylib's own).</summary>
    public const int k_PositionLocation = 0;
    public const int k_NormalLocation = 2;
    public const int k_ColorLocation = 3;

    /// <summary>Texture unit the shadow map is bound to while shapes draw.</summary>
    public const int k_ShadowUnit = 1;

    const string k_Vertex =
        """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        // Only what a program reads is passed on: every value passed costs each triangle's setup,
        // a flat one least.
        flat out vec4 surfaceColor;
        #if !UNLIT
        out vec3 worldNormal;
        #endif
        #if SHADOWS
        uniform mat4 lightViewProjection;
        uniform float shadowOffset;
        out vec3 shadowCoord;
        #endif
        void main()
        {
            surfaceColor = vertexColor;
        #if !UNLIT
            worldNormal = vertexNormal;
        #endif
        #if SHADOWS
            // Pushed off the surface along its normal, so a face never shadows itself. The sun's
            // projection is orthographic: its coordinates interpolate across a triangle exactly.
            vec4 p = lightViewProjection * vec4(vertexPosition + normalize(vertexNormal) * shadowOffset, 1.0);
            shadowCoord = p.xyz / p.w * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The shadow test runs per fragment (threads of their own in a software driver); only the
    // point's place in the map comes from the corners. PERF: that projection per fragment was
    // about a third of the shadowed program's fill, and per corner it costs the drawing thread
    // little. Shadowed, plain and unlit surfaces are programs of their own: a software driver
    // runs both sides of a branch.
    const string k_Fragment =
        """
        #if !UNLIT
        in vec3 worldNormal;
        #endif
        #if SHADOWS
        in vec3 shadowCoord;
        #endif
        flat in vec4 surfaceColor;
        uniform vec3 lightTravel;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float Lit(float facing)
        {
        #if SHADOWS
            vec3 c = shadowCoord;
            float bias = 0.0015;
            // The four texels round the point, each lit or not, averaged.
        #ifdef GL_ARB_texture_gather
            // PERF: one gather reads the same four texels as four nearest taps half a texel
            // either way, for the cost of one lookup.
            float lit = dot(step(vec4(c.z - bias), textureGather(shadowMap, c.xy)), vec4(1.0));
        #else
            float lit = 0.0;
            vec2 d = vec2(shadowTexel * 0.5);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2(-d.x, -d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2( d.x, -d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2(-d.x,  d.y)).r);
            lit += step(c.z - bias, texture(shadowMap, c.xy + vec2( d.x,  d.y)).r);
        #endif
            bool outside = facing <= 0.0 || c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0;
            return outside ? 1.0 : lit * 0.25;
        #else
            return 1.0;
        #endif
        }

        void main()
        {
        #if UNLIT
            finalColor = surfaceColor;
        #else
            vec3 n = normalize(worldNormal);
            float facing = max(dot(n, -lightTravel), 0.0);
            vec3 sky = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = sky + (1.0 - ambient) * facing * Lit(facing) * lightColor;
            finalColor = vec4(surfaceColor.rgb * light, surfaceColor.a);
        #endif
        }
        """;

    // Asked for where the driver has it; the shader falls back without.
    const string k_FragmentExtensions = "#extension GL_ARB_texture_gather : enable\n";

    const string k_DepthVertex =
        """
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string k_DepthFragment =
        """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>One compiled surface program and where its uniforms are.</summary>
    sealed class Program
    {
        public Shader shader;
        public int mvp, lightTravel, lightColor, ambient, ambientSky, ambientGround, lightViewProjection, shadowTexel, shadowOffset;
    }

    readonly Program m_Shadowed;
    readonly Program m_Plain;
    readonly Program m_Unlit;
    readonly Program[] m_All;
    bool m_ShadowsOn;
    Program m_Current;

    /// <summary>Writes depth only: the shadow map's pass.</summary>
    public Shader depth;

    public int depthMvp { get; }

    public LitShader()
    {
        try
        {
            m_Shadowed = Load(shadows: true, unlit: false, "shape");
            m_Plain = Load(shadows: false, unlit: false, "shape");
            m_Unlit = Load(shadows: false, unlit: true, "shape");
            m_All = new[] { m_Shadowed, m_Plain, m_Unlit };
            var unit = k_ShadowUnit;
            Raylib.SetShaderValue(m_Shadowed.shader, Raylib.GetShaderLocation(m_Shadowed.shader, "shadowMap"), unit, ShaderUniformDataType.Int);
            depth = Compile("#version 330\n" + k_DepthVertex, "#version 330\n" + k_DepthFragment, "shadow");
        }
        catch
        {
            Dispose();
            throw;
        }
        depthMvp = Raylib.GetShaderLocation(depth, "mvp");
    }

    static Program Load(bool shadows, bool unlit, string what)
    {
        var defines = $"#version 330\n#define SHADOWS {(shadows ? 1 : 0)}\n#define UNLIT {(unlit ? 1 : 0)}\n";
        var shader = Compile(defines + k_Vertex, defines + k_FragmentExtensions + k_Fragment, what);
        return new Program
        {
            shader = shader,
            mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp],
            lightTravel = Raylib.GetShaderLocation(shader, "lightTravel"),
            lightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            ambient = Raylib.GetShaderLocation(shader, "ambient"),
            ambientSky = Raylib.GetShaderLocation(shader, "ambientSky"),
            ambientGround = Raylib.GetShaderLocation(shader, "ambientGround"),
            lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection"),
            shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel"),
            shadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset"),
        };
    }

    static Shader Compile(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile (see the log for the driver's message).");
        return shader;
    }

    /// <summary>The sun, and the ambient light a surface gets from the sky above it and the ground below.</summary>
    public void SetLight(Vector3 travel, Vector3 color, float ambient, Vector3 ambientSky, Vector3 ambientGround)
    {
        foreach (var p in m_All)
        {
            var s = p.shader;
            Raylib.SetShaderValue(s, p.lightTravel, travel, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.ambient, ambient, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, p.ambientSky, ambientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        }
    }

    /// <param name="worldToShadow">World to the shadow map's clip space, in raylib's layout.</param>
    /// <param name="texel">One shadow-map texel as a share of the map.</param>
    /// <param name="offset">How far a surface is pushed off itself before the test, world units.</param>
    public void SetShadows(bool on, Matrix4x4 worldToShadow, float texel, float offset)
    {
        m_ShadowsOn = on;
        if (!on)
            return;
        var s = m_Shadowed.shader;
        Raylib.SetShaderValueMatrix(s, m_Shadowed.lightViewProjection, worldToShadow);
        Raylib.SetShaderValue(s, m_Shadowed.shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, m_Shadowed.shadowOffset, offset, ShaderUniformDataType.Float);
    }

    /// <summary>Binds the program for lit or unlit surfaces (if it is not bound already) with the view's matrix.</summary>
    public void Use(bool unlit, in Matrix4x4 mvp)
    {
        var p = unlit ? m_Unlit : m_ShadowsOn ? m_Shadowed : m_Plain;
        if (ReferenceEquals(p, m_Current))
            return;
        m_Current = p;
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.mvp, mvp);
    }

    /// <summary>Leaves the bound program.</summary>
    public void End()
    {
        m_Current = null;
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var p in new[] { m_Shadowed, m_Plain, m_Unlit })
        {
            if (p is not null && p.shader.Id != 0)
                Raylib.UnloadShader(p.shader);
        }
        if (depth.Id != 0)
            Raylib.UnloadShader(depth);
        depth = default;
    }
}
