using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>
/// What the desktop adds to the scenes as they load: the options screen and its button in the
/// settings, the notice for links that cannot open, the driving help that follows the device, and
/// desktop words for the phone's ("Tap", "Tilt"). Added in code so every scene source gets them.
/// </summary>
public static class DesktopScreens
{
    public const string SettingsCard = "/Canvas/Settings/Card";
    public const string DrivingHelp = "/Canvas/Instruction/Panel/Body";

    /// <summary>Hooks the additions into the loader and the words into every scene start.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Loader.Generators.Add(Add);
        // Texts are bound after the generators run, so the words are changed once the scene starts.
        rt.Scenes.SceneStarted += scene =>
        {
            foreach (var root in scene.Roots) Reword(root);
        };
    }

    public static void Add(Scene scene, SceneBuildContext context)
    {
        switch (scene.Name)
        {
            case "Splash1":
                AddLinkNotice(scene);
                break;
            case "MainMenu":
                AddOptions(scene);
                AddLinkNotice(scene);
                break;
            case "GamePlay":
                if (scene.Find(DrivingHelp)?.GetComponent<Label>() is { } help)
                    help.Object.AddComponent(new DevicePrompt { Target = help });
                break;
        }
    }

    /// <summary>Phone words in the scenes' texts, in a desktop's words.</summary>
    public static string Desktop(string text)
    {
        if (text == "Tilt") return "Mouse steering";
        return text.Replace("Tap the", "Click the", StringComparison.Ordinal).Replace("tap the", "click the", StringComparison.Ordinal);
    }

    private static void Reword(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label l && l.Text.Length > 0) l.Text = Desktop(l.Text);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Reword(children[i]);
    }

    private static void AddLinkNotice(Scene scene)
    {
        var holder = new SceneObject("LinkNotice");
        var notice = holder.AddComponent(new LinkNotice());
        var layer = UiParts.Overlay(holder, "Layer", 700, 280, out var card);
        notice.Build(layer, card);
        scene.AddRoot(holder);
    }

    private static void AddOptions(Scene scene)
    {
        var holder = new SceneObject("DesktopOptions");
        var options = holder.AddComponent(new OptionsScreen());
        options.Build();
        scene.AddRoot(holder);
        if (scene.Find(SettingsCard) is { } card)
            UiParts.Button(card, "Options", "OPTIONS", 26, options, nameof(OptionsScreen.OpenOptions), null, options.OpenOptions).button.At(530, 528, 190, 56);
    }
}
