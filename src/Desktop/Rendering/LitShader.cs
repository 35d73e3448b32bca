using System.Numerics;
using CityMissions.Engine.Rendering;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>One light from the sun, a sky-coloured ambient term and distance fog.</summary>
public sealed class LitShader : IDisposable
{
    // Light is worked out per vertex (the shapes are flat-faced, so it is the same as per pixel on
    // them), and so is the fog for shapes no larger than a block: across them distance changes
    // almost linearly, and the software renderer pays for every value carried to each pixel. The
    // ground, which reaches from under the camera to the horizon, keeps its fog per pixel.
    private const string VertexSource = """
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
        uniform vec2 fogRange;
        #ifdef COLOUR_ONLY
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        #else
        out vec2 fragTexCoord;
        #endif
        out vec4 fragShade;
        #ifdef FOG_PER_PIXEL
        out vec3 fragFromView;
        #elif !defined(COLOUR_ONLY)
        out float fragFog;
        #endif
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = shadeColor * (0.36 + 0.22 * sky) + sunColor * (0.62 * sun);
            fragShade = vec4(vertexColor.rgb * light, vertexColor.a);
            vec3 fromView = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            #ifdef FOG_PER_PIXEL
            fragTexCoord = vertexTexCoord;
            fragFromView = fromView;
            #else
            float fog = clamp((length(fromView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            #ifdef COLOUR_ONLY
            // Nothing left for the pixel to do: the colour, lit and fogged, is carried as it is.
            vec4 base = colDiffuse * fragShade;
            fragShade = vec4(mix(base.rgb, fogColor, fog * fog), base.a);
            #else
            fragTexCoord = vertexTexCoord;
            fragFog = fog;
            #endif
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragShade;
        out vec4 finalColor;
        #ifdef COLOUR_ONLY
        void main() { finalColor = fragShade; }
        #else
        in vec2 fragTexCoord;
        #ifdef FOG_PER_PIXEL
        in vec3 fragFromView;
        #else
        in float fragFog;
        #endif
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragShade;
            #else
            vec4 base = colDiffuse * fragShade;
            #endif
            #ifdef FOG_PER_PIXEL
            float fog = clamp((length(fragFromView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            #else
            float fog = fragFog;
            #endif
            finalColor = vec4(mix(base.rgb, fogColor, fog * fog), base.a);
        }
        #endif
        """;

    private readonly int _sunLoc, _viewLoc, _fogColorLoc, _fogRangeLoc, _sunColorLoc, _shadeColorLoc;

    /// <param name="fogPerPixel">For shapes far larger than the fog changes over (the ground).</param>
    /// <param name="textured">False for plain colours: no texture to read at every pixel.</param>
    public LitShader(bool fogPerPixel = false, bool textured = true)
    {
        // Plain colour with the fog per vertex: the whole colour is worked out per vertex.
        bool colourOnly = !fogPerPixel && !textured;
        string head = "#version 330\n" + (fogPerPixel ? "#define FOG_PER_PIXEL\n" : "") + (textured ? "#define TEXTURED\n" : "") + (colourOnly ? "#define COLOUR_ONLY\n" : "");
        Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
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

    /// <summary>The hour's sun, shade, sky and fog for a view at this place reaching this far.</summary>
    public void SetSky(SkyLight sky, Vector3 viewPosition, float far)
    {
        SetFrame(sky.SunDirection, viewPosition, Unit(sky.SkyColor), new Vector2(far * Math.Clamp(sky.FogStart, 0f, 0.95f), far));
        SetLight(Unit(sky.SunColor), Unit(sky.ShadeColor));
    }

    private static Vector3 Unit(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>The sun's and the shade's colours (1, 1, 1 is plain daylight).</summary>
    public void SetLight(Vector3 sunColor, Vector3 shadeColor)
    {
        Raylib.SetShaderValue(Shader, _sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadeColorLoc, shadeColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
