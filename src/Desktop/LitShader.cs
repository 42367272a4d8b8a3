using System.Numerics;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The shader every shape is drawn with: per-instance matrices, one directional light with an
/// ambient floor, and a flat path for unlit materials. Lighting works in world space, where
/// handedness does not matter.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    const string k_Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldNormal;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // Cofactor matrix: the inverse transpose up to scale, right under non-uniform sizes.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = sign(dot(m[0], cross(m[1], m[2])));
            worldNormal = cof * vertexNormal * handed;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string k_Fragment =
        """
        #version 330
        in vec3 worldNormal;
        uniform vec4 baseColor;
        uniform vec3 lightTravel;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            if (unlit > 0.5)
            {
                finalColor = baseColor;
                return;
            }
            float facing = max(dot(normalize(worldNormal), -lightTravel), 0.0);
            vec3 light = vec3(ambient) + (1.0 - ambient) * facing * lightColor;
            finalColor = vec4(baseColor.rgb * light, baseColor.a);
        }
        """;

    readonly int m_BaseColor;
    readonly int m_LightTravel;
    readonly int m_LightColor;
    readonly int m_Ambient;
    readonly int m_Unlit;

    public Material material;

    public LitShader()
    {
        var shader = Raylib.LoadShaderFromMemory(k_Vertex, k_Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shape shader did not compile (see the log for the driver's message).");
        var instanceAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (instanceAttribute < 0)
            throw new InvalidOperationException("The shape shader has no instance matrix attribute.");
        // raylib 5.5 feeds the instance matrices to the attribute it finds in the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceAttribute;
        m_BaseColor = Raylib.GetShaderLocation(shader, "baseColor");
        m_LightTravel = Raylib.GetShaderLocation(shader, "lightTravel");
        m_LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_Ambient = Raylib.GetShaderLocation(shader, "ambient");
        m_Unlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void SetLight(Vector3 travel, Vector3 color, float ambient)
    {
        var s = material.Shader;
        Raylib.SetShaderValue(s, m_LightTravel, travel, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_Ambient, ambient, ShaderUniformDataType.Float);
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
    }
}
