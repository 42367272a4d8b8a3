using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The picture's last pass before the interface: while edges are smoothed, or the main camera's
/// profile asks for bloom or colour grading, the 3D view is drawn into a texture of the window's
/// size and then onto the screen through one shader (edges softened along their direction where
/// the brightness steps, a bright pass blurred over twelve taps, then exposure, contrast,
/// saturation and tint). Otherwise the view is drawn straight to the screen.
/// </summary>
sealed class PostProcessStage : IDisposable
{
    // One program per mix of passes, so a pixel never pays for a pass that is off: a software
    // driver runs both sides of a branch.
    const string k_Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform float intensity;
        uniform vec4 grade;
        uniform vec3 tint;
        out vec4 finalColor;

        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            return c * max(l - threshold, 0.0) / max(l, 0.0001);
        }

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // Blends across an edge along its direction, judged from the brightness of the four
        // diagonal neighbours; flat areas keep their own colour.
        vec3 smoothed(vec2 uv, vec3 m)
        {
            // Whole-texel reads need no filtering, which is most of a read's cost in software.
            ivec2 at = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(at + ivec2( 1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1,  1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(at + ivec2( 1,  1), ivec2(0), last), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            vec3 s = lb < lo || lb > hi ? a : b;
            return hi - lo < max(0.05, hi * 0.125) ? m : s;
        }

        void main()
        {
        #if SMOOTH
            vec3 c = texelFetch(texture0, ivec2(fragTexCoord / texel), 0).rgb;
            c = smoothed(fragTexCoord, c);
        #else
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #endif
        #if BLOOM
            vec3 glow = vec3(0.0);
            for (int i = 0; i < 12; i++)
            {
                float a = float(i) * 0.5235988;
                vec2 d = vec2(cos(a), sin(a)) * texel;
                glow += bright(fragTexCoord + d * 4.0) + bright(fragTexCoord + d * 10.0) * 0.6;
            }
            c += glow / 19.2 * intensity;
        #endif
        #if GRADING
            c *= grade.x;
            c = (c - 0.5) * grade.y + 0.5;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, grade.z) * tint;
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    sealed class Program
    {
        public Shader shader;
        public int texel, threshold, intensity, grade, tint;
    }

    static readonly PostProcessProfile s_Neutral = new();

    RenderTexture2D m_Target;
    // By smoothing (1), bloom (2) and grading (4); made on first use.
    readonly Program[] m_Programs = new Program[8];
    bool m_Failed;
    PostProcessProfile m_Profile;
    bool m_Smoothing;
    bool m_Active;

    /// <summary>
    /// Starts drawing into the stage's texture when edges are to be smoothed or the camera's
    /// profile does anything; false draws as usual.
    /// </summary>
    public bool Begin(Camera camera, int width, int height, bool smoothEdges)
    {
        m_Profile = null;
        m_Active = false;
        if (m_Failed || camera is null)
            return false;
        if (camera.TryGetComponent<PostProcessVolume>(out var volume) && volume.isActiveAndEnabled && volume.profile is { isNeutral: false })
            m_Profile = volume.profile;
        m_Smoothing = smoothEdges;
        if ((m_Profile is null && !smoothEdges) || ProgramFor(Passes()) is null || !Prepare(width, height))
        {
            m_Profile = null;
            return false;
        }
        m_Active = true;
        Raylib.BeginTextureMode(m_Target);
        return true;
    }

    int Passes() => (m_Smoothing ? 1 : 0) | (m_Profile is { bloom: true } ? 2 : 0) | (m_Profile is { colorGrading: true } ? 4 : 0);

    /// <summary>Puts the texture on the screen through the shader of the passes in use.</summary>
    public void End()
    {
        if (!m_Active)
            return;
        m_Active = false;
        Raylib.EndTextureMode();
        var p = m_Profile ?? s_Neutral;
        var program = ProgramFor(Passes());
        var shader = program.shader;
        var w = m_Target.Texture.Width;
        var h = m_Target.Texture.Height;
        Raylib.SetShaderValue(shader, program.texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, program.threshold, p.bloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, program.intensity, p.bloomIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, program.grade, new Vector4(p.exposure, p.contrast, p.saturation, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, program.tint, new Vector3(p.tint.r, p.tint.g, p.tint.b), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(shader);
        // Render textures are upside down to the screen.
        Raylib.DrawTextureRec(m_Target.Texture, new Rectangle(0f, 0f, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    Program ProgramFor(int passes)
    {
        if (m_Programs[passes] is { } made)
            return made;
        var source = $"#version 330\n#define SMOOTH {passes & 1}\n#define BLOOM {(passes >> 1) & 1}\n#define GRADING {(passes >> 2) & 1}\n" + k_Fragment;
        var shader = Raylib.LoadShaderFromMemory(null, source);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            m_Failed = true;
            Log.Warning("The post-processing shader did not compile; the picture is drawn without it.");
            return null;
        }
        return m_Programs[passes] = new Program
        {
            shader = shader,
            texel = Raylib.GetShaderLocation(shader, "texel"),
            threshold = Raylib.GetShaderLocation(shader, "threshold"),
            intensity = Raylib.GetShaderLocation(shader, "intensity"),
            grade = Raylib.GetShaderLocation(shader, "grade"),
            tint = Raylib.GetShaderLocation(shader, "tint"),
        };
    }

    bool Prepare(int width, int height)
    {
        if (m_Target.Id != 0 && m_Target.Texture.Width == width && m_Target.Texture.Height == height)
            return true;
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        m_Target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (m_Target.Id == 0)
            return false;
        // Edge smoothing reads between texels.
        Raylib.SetTextureFilter(m_Target.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        foreach (var program in m_Programs)
        {
            if (program is not null)
                Raylib.UnloadShader(program.shader);
        }
        Array.Clear(m_Programs);
        m_Target = default;
    }
}
