using System.Numerics;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>One light from the sun, a sky-coloured ambient term and distance fog.</summary>
public sealed class LitShader : IDisposable
{
    // Light is worked out per vertex (the shapes are flat-faced, so it is the same as per pixel
    // on them); only the fog, which follows distance across large faces, is left to each pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 sunColor;
        uniform vec3 shadeColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragFromView;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            fragLight = shadeColor * (0.36 + 0.22 * sky) + sunColor * (0.62 * sun);
            fragFromView = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragFromView;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float fog = clamp((length(fragFromView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog * fog), base.a);
        }
        """;

    private readonly int _sunLoc, _viewLoc, _fogColorLoc, _fogRangeLoc, _sunColorLoc, _shadeColorLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _shadeColorLoc = Raylib.GetShaderLocation(Shader, "shadeColor");
        SetLight(Vector3.One, Vector3.One);
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetFrame(Vector3 sunDirection, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _sunLoc, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>The sun's and the shade's colours (1, 1, 1 is plain daylight).</summary>
    public void SetLight(Vector3 sunColor, Vector3 shadeColor)
    {
        Raylib.SetShaderValue(Shader, _sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadeColorLoc, shadeColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
