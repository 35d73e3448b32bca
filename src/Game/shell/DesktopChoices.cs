using CityMissions.Engine.Platform;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Storage;

namespace CityMissions.Game.Shell;

/// <summary>
/// The desktop's own settings in the preference store, under keys the progress never used: the key
/// and gamepad bindings, mouse sensitivity and invert, the promotions switch and the window options.
/// Read once when the runtime is made, written whenever the options screen changes one.
/// </summary>
public static class DesktopChoices
{
    public const string KeyBindings = "KeyBindings";
    public const string PadBindings = "PadBindings";
    public const string LookPercent = "MouseSensitivityPercent";
    public const string LookInverted = "MouseInverted";
    public const string PromotionsOff = "PromotionsOff";

    public static void Load(GameRuntime rt)
    {
        var prefs = rt.Prefs;
        var input = rt.Input;
        input.Bindings.KeysFromText(prefs.GetString(KeyBindings));
        input.Bindings.PadsFromText(prefs.GetString(PadBindings));
        int look = prefs.GetInt(LookPercent);
        input.LookSensitivity = look <= 0 ? 1f : Math.Clamp(look, 10, 500) / 100f;
        input.LookInverted = prefs.GetInt(LookInverted) == 1;
        rt.Services.Set(DisplayOptions.Load(prefs));
    }

    public static DisplayOptions Display(GameRuntime rt) => rt.Services.Find<DisplayOptions>() ?? Set(rt);

    private static DisplayOptions Set(GameRuntime rt)
    {
        var d = DisplayOptions.Load(rt.Prefs);
        rt.Services.Set(d);
        return d;
    }

    public static void SaveBindings(GameRuntime rt)
    {
        using (PreferenceGroup.Begin(rt.Prefs))
        {
            rt.Prefs.SetString(KeyBindings, rt.Input.Bindings.KeysToText());
            rt.Prefs.SetString(PadBindings, rt.Input.Bindings.PadsToText());
        }
    }

    public static void SaveLook(GameRuntime rt)
    {
        using (PreferenceGroup.Begin(rt.Prefs))
        {
            rt.Prefs.SetInt(LookPercent, (int)MathF.Round(rt.Input.LookSensitivity * 100f));
            rt.Prefs.SetInt(LookInverted, rt.Input.LookInverted ? 1 : 0);
        }
    }

    public static bool PromotionsOn(IPreferenceStore prefs) => prefs.GetInt(PromotionsOff) != 1;
}
