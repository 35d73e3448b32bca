using CityMissions.Engine.UI;

namespace CityMissions.Engine.Scenes.Building;

/// <summary>Where a widget sits: its anchors and offsets, as <see cref="Widget"/> reads them.</summary>
public sealed record DraftPlace(double[] Anchor, double[] Offsets)
{
    /// <summary>A box of w x h whose top-left sits at (x, y) from the parent's anchor point (ax, ay).</summary>
    public static DraftPlace Box(double x, double y, double w, double h, double ax = 0, double ay = 0) =>
        new(new[] { ax, ay, ax, ay }, new[] { x, y, x + w, y + h });

    /// <summary>A box of w x h centred (dx, dy) from the parent's anchor point (ax, ay).</summary>
    public static DraftPlace Centred(double w, double h, double dx = 0, double dy = 0, double ax = 0.5, double ay = 0.5) =>
        new(new[] { ax, ay, ax, ay }, new[] { dx - w / 2, dy - h / 2, dx + w / 2, dy + h / 2 });

    /// <summary>The parent's whole rectangle, inset by the given margins (0 - m keeps a zero margin from being written as -0).</summary>
    public static DraftPlace Fill(double left = 0, double top = 0, double right = 0, double bottom = 0) =>
        new(new double[] { 0, 0, 1, 1 }, new[] { left, top, 0 - right, 0 - bottom });

    /// <summary>Written out anchors and offsets.</summary>
    public static DraftPlace Edges(double[] anchor, double[] offsets) => new(anchor, offsets);
}
