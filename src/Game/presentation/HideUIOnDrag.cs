using CityMissions.Engine.Objects;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Sits on a widget that takes the pointer (a clear full-screen panel, say) and hides a group of
/// controls while a drag across it is under way. A press that never becomes a drag changes nothing.
/// </summary>
public sealed class HideUIOnDrag : Script
{
    public SceneObject uiElements = null!;

    protected override void OnDragMoved(in DragEvent e) => HideUI();

    protected override void OnDragEnded(in DragEvent e) => ShowUI();

    private void HideUI() => uiElements.SetActive(false);

    private void ShowUI() => uiElements.SetActive(true);
}
