using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Objects;

/// <summary>
/// Keeps every component's live flag in step with the active flags and calls the switch-on, start and
/// switch-off hooks in tree order. Starts run after all switch-ons of the same activation.
/// </summary>
public sealed class ActivationTracker
{
    private readonly Stack<List<Script>> _pool = new();
    private readonly List<SceneObject> _startOrder = new();

    internal void Refresh(SceneObject root)
    {
        var toStart = RentList();
        Walk(root, toStart);
        StartAll(toStart);
    }

    private List<Script> RentList() => _pool.Count > 0 ? _pool.Pop() : new List<Script>();

    /// <summary>Runs the start hook of each listed script still live and not yet started, then hands the list back.</summary>
    private void StartAll(List<Script> toStart)
    {
        foreach (var s in toStart)
        {
            if (s.Started || !s.IsLive) continue;
            s.Started = true;
            s.OnStart();
        }
        toStart.Clear();
        _pool.Push(toStart);
    }

    private void Walk(SceneObject obj, List<Script> toStart)
    {
        bool now = obj.ComputeActiveInScene();
        bool was = obj.ActiveInScene;
        if (now == was && !now) return; // stays inactive: the subtree is inactive too
        obj.SetActiveInSceneFlag(now);
        if (now != was)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                if (now) GoLive(c, toStart); else GoDead(c);
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], toStart);
    }

    private static void GoLive(Component c, List<Script> toStart)
    {
        if (c.IsLive) return;
        c.IsLive = true;
        c.BecameLive();
        if (c is Script s)
        {
            var runtime = s.Runtime;
            if (s.DropPending)
            {
                // Back on before its old place was taken out: that place goes now, as it would have.
                s.DropPending = false;
                runtime.LiveScripts.Remove(s);
                if (FramePass.Takes(s)) runtime.FrameScripts.Remove(s);
            }
            runtime.LiveScripts.Add(s);
            if (FramePass.Takes(s)) runtime.FrameScripts.Add(s);
            s.OnSwitchedOn();
            if (!s.Started) toStart.Add(s);
        }
    }

    private static void GoDead(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        if (c is Script s)
        {
            if (!s.Runtime.Activation.ClosingScene)
            {
                s.DropPending = true;
                s.Runtime.DropsPending = true;
            }
            s.OnSwitchedOff();
        }
        c.BecameDead();
    }

    /// <summary>
    /// While a scene closes, the runtime's lists of live components keep their dead until the end,
    /// and lose them then in one pass: one search per component grows with the square of a crowd.
    /// </summary>
    internal bool ClosingScene { get; private set; }

    /// <summary>Switches off every live component of a closing scene's roots.</summary>
    internal void CloseScene(SceneObject[] roots, Runtime.GameRuntime runtime)
    {
        ClosingScene = true;
        try
        {
            foreach (var root in roots) Destroy(root);
        }
        finally
        {
            ClosingScene = false;
            runtime.DropDeadComponents();
        }
    }

    /// <summary>Starts a freshly built scene: every switch-on in tree order, then every start.</summary>
    internal void StartScene(Scene scene, IReadOnlyList<SceneObject> survivors)
    {
        var toStart = RentList();
        // A switch-on may move a root to the survivors (KeepAcrossLoads): walk copies of both lists.
        _startOrder.Clear();
        _startOrder.AddRange(scene.Roots);
        _startOrder.AddRange(survivors);
        foreach (var o in _startOrder) Walk(o, toStart);
        _startOrder.Clear();
        StartAll(toStart);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            var toStart = RentList();
            GoLive(c, toStart);
            StartAll(toStart);
        }
        else GoDead(c);
    }

    internal void ComponentAddedLive(Component c) => ComponentEnabledChanged(c);

    /// <summary>Switches off every live component under the object, as when it is destroyed.</summary>
    internal void Destroy(SceneObject obj)
    {
        if (obj.ActiveInScene)
        {
            obj.SetActiveInSceneFlag(false);
            foreach (var c in obj.Components) if (c.Enabled) GoDead(c);
        }
        foreach (var ch in obj.Children) Destroy(ch);
    }
}
