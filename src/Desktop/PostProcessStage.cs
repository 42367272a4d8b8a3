using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The picture's last pass before the interface: while the main camera's profile asks for bloom
/// or colour grading, the 3D view is drawn into a texture of the window's size and then onto the
/// screen through one shader (a bright pass blurred over twelve taps, then exposure, contrast,
/// saturation and tint). A neutral profile, or none, draws straight to the screen as before.
/// </summary>
sealed class PostProcessStage : IDisposable
{
    const string k_Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float bloom;
        uniform float threshold;
        uniform float intensity;
        uniform float grading;
        uniform vec4 grade;
        uniform vec3 tint;
        out vec4 finalColor;

        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            return c * max(l - threshold, 0.0) / max(l, 0.0001);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (bloom > 0.5)
            {
                vec3 glow = vec3(0.0);
                for (int i = 0; i < 12; i++)
                {
                    float a = float(i) * 0.5235988;
                    vec2 d = vec2(cos(a), sin(a)) * texel;
                    glow += bright(fragTexCoord + d * 4.0) + bright(fragTexCoord + d * 10.0) * 0.6;
                }
                c += glow / 19.2 * intensity;
            }
            if (grading > 0.5)
            {
                c *= grade.x;
                c = (c - 0.5) * grade.y + 0.5;
                float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(l), c, grade.z) * tint;
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    RenderTexture2D m_Target;
    Shader m_Shader;
    bool m_Loaded;
    bool m_Failed;
    int m_Texel, m_Bloom, m_Threshold, m_Intensity, m_Grading, m_Grade, m_Tint;
    PostProcessProfile m_Profile;

    /// <summary>Starts drawing into the stage's texture when the camera's profile does anything; false draws as usual.</summary>
    public bool Begin(Camera camera, int width, int height)
    {
        m_Profile = null;
        if (m_Failed || camera is null || !camera.TryGetComponent<PostProcessVolume>(out var volume) ||
            !volume.isActiveAndEnabled || volume.profile is null || volume.profile.isNeutral)
            return false;
        if (!Prepare(width, height))
            return false;
        m_Profile = volume.profile;
        Raylib.BeginTextureMode(m_Target);
        return true;
    }

    /// <summary>Puts the texture on the screen through the profile's shader.</summary>
    public void End()
    {
        var p = m_Profile;
        if (p is null)
            return;
        Raylib.EndTextureMode();
        var w = m_Target.Texture.Width;
        var h = m_Target.Texture.Height;
        Raylib.SetShaderValue(m_Shader, m_Texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_Shader, m_Bloom, p.bloom ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Threshold, p.bloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Intensity, p.bloomIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Grading, p.colorGrading ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Grade, new Vector4(p.exposure, p.contrast, p.saturation, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(m_Shader, m_Tint, new Vector3(p.tint.r, p.tint.g, p.tint.b), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(m_Shader);
        // Render textures are upside down to the screen.
        Raylib.DrawTextureRec(m_Target.Texture, new Rectangle(0f, 0f, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    bool Prepare(int width, int height)
    {
        if (!m_Loaded)
        {
            m_Loaded = true;
            m_Shader = Raylib.LoadShaderFromMemory(null, k_Fragment);
            if (!Raylib.IsShaderValid(m_Shader) || m_Shader.Id == Rlgl.GetShaderIdDefault())
            {
                m_Failed = true;
                Log.Warning("The post-processing shader did not compile; the picture is drawn without it.");
                return false;
            }
            m_Texel = Raylib.GetShaderLocation(m_Shader, "texel");
            m_Bloom = Raylib.GetShaderLocation(m_Shader, "bloom");
            m_Threshold = Raylib.GetShaderLocation(m_Shader, "threshold");
            m_Intensity = Raylib.GetShaderLocation(m_Shader, "intensity");
            m_Grading = Raylib.GetShaderLocation(m_Shader, "grading");
            m_Grade = Raylib.GetShaderLocation(m_Shader, "grade");
            m_Tint = Raylib.GetShaderLocation(m_Shader, "tint");
        }
        if (m_Target.Id != 0 && m_Target.Texture.Width == width && m_Target.Texture.Height == height)
            return true;
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        m_Target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        return m_Target.Id != 0;
    }

    public void Dispose()
    {
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        if (m_Loaded && !m_Failed)
            Raylib.UnloadShader(m_Shader);
        m_Target = default;
    }
}
