using System.Numerics;
using CityMissions.Desktop.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;
using CityMissions.Game.Shell;
using Raylib_cs;

namespace CityMissions.Desktop.Window;

/// <summary>
/// When a scene could not be opened after the start (a broken level file), the window says so over the
/// game, with the file's error, and offers the way back to the menu (Enter or Esc) and out (Q). While it is
/// up the game gets no input, so no click lands on what lies beneath.
/// </summary>
public sealed class LoadErrorPanel
{
    private const float TitlePx = 34, BodyPx = 20, ButtonPx = 24;
    private static readonly Color Panel = new(24, 30, 52, 255);
    private static readonly Color Accent = new(240, 140, 40, 255);
    private readonly FontSet _fonts;
    private readonly OverlayText _title = new(), _body = new(), _menu = new(), _quit = new();
    private SceneFileException? _shown;
    private string _bodyText = "";
    private Rectangle _menuButton, _quitButton;

    public LoadErrorPanel(FontSet fonts) => _fonts = fonts;

    /// <summary>True while the panel is up.</summary>
    public bool Showing(GameRuntime runtime) =>
        runtime.Scenes.LastError != null && runtime.Scenes.Current != null && runtime.Scenes.LoadsDone > 0;

    /// <summary>Handles the player's choice; true when the player asked to quit.</summary>
    public bool Update(GameRuntime runtime)
    {
        if (!Showing(runtime)) return false;
        var mouse = Raylib.GetMousePosition();
        bool click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (Raylib.IsKeyPressed(KeyboardKey.Q) || (click && Raylib.CheckCollisionPointRec(mouse, _quitButton))) return true;
        if (CanGoToMenu(runtime) && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
            || (click && Raylib.CheckCollisionPointRec(mouse, _menuButton))))
        {
            runtime.Scenes.DismissError();
            runtime.Clock.TimeScale = 1;
            runtime.Scenes.Load(SceneNames.MainMenu);
        }
        return false;
    }

    // The menu itself may be what failed: then only quitting is offered.
    private static bool CanGoToMenu(GameRuntime runtime) => runtime.Scenes.LastErrorScene != SceneNames.MainMenu;

    public void Draw(GameRuntime runtime, CanvasView view)
    {
        var error = runtime.Scenes.LastError;
        if (error == null || !Showing(runtime)) return;
        if (!ReferenceEquals(error, _shown))
        {
            _shown = error;
            _bodyText = $"The file of the scene \"{runtime.Scenes.LastErrorScene}\" is broken, so it was not opened:\n{error.Message}\n\nYour progress is safe.";
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 170));
        var box = view.ToScreen(new RectF(190, 130, 900, 460));
        Raylib.DrawRectangleRounded(box, 0.06f, 8, Panel);
        float s = view.Scale, pad = 36 * s;
        _title.Set(_fonts, "This mission could not be opened", TitlePx * s, 0);
        _title.Draw(_fonts, new Vector2(box.X + pad, box.Y + pad), Accent);
        _body.Set(_fonts, _bodyText, BodyPx * s, box.Width - 2 * pad);
        _body.Draw(_fonts, new Vector2(box.X + pad, box.Y + pad + 56 * s), Color.White);

        float bw = 300 * s, bh = 60 * s, by = box.Y + box.Height - pad - bh;
        _quitButton = new Rectangle(box.X + box.Width - pad - bw, by, bw, bh);
        _menuButton = CanGoToMenu(runtime) ? new Rectangle(box.X + pad, by, bw, bh) : default;
        if (CanGoToMenu(runtime)) Button(_menuButton, _menu, "Back to the menu", Accent, s);
        Button(_quitButton, _quit, "Quit the game", new Color(80, 90, 120, 255), s);
    }

    private void Button(Rectangle r, OverlayText label, string text, Color fill, float scale)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 6, fill);
        label.Set(_fonts, text, ButtonPx * scale, 0);
        label.Draw(_fonts, new Vector2(r.X + (r.Width - label.Width) / 2, r.Y + (r.Height - label.Height) / 2), Color.White);
    }
}
