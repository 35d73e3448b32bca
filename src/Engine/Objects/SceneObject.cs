using System.Numerics;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Objects;

/// <summary>
/// A node of a scene: name, tag, parent, ordered children, its own active flag and components.
/// It is active in the scene only while it and every ancestor are active and it belongs to a started scene.
/// Transforms are kept local to the parent; world values are composed on demand.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInScene;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }
    public string Tag { get; set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object lives in; survivors move with each load.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The runtime that owns this object's scene.</summary>
    public GameRuntime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"'{Path}' is not in a scene");

    /// <summary>Bumped on every transform write so physics can tell a script's jump from its own motion.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Bumped on every rotation write only.</summary>
    public int TurnVersion { get; private set; }

    /// <summary>The transform versions summed up the parent chain: it changes whenever the world transform may have.</summary>
    public long WorldVersion
    {
        get
        {
            long v = 0;
            for (var n = this; n != null; n = n._parent) v += n.TransformVersion;
            return v;
        }
    }

    /// <summary>The rotation versions summed up the parent chain: it changes whenever the world rotation may have.</summary>
    public long WorldTurnVersion
    {
        get
        {
            long v = 0;
            for (var n = this; n != null; n = n._parent) v += n.TurnVersion;
            return v;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInScene => _activeInScene;
    public bool SurvivesLoads { get; internal set; }

    public SceneObject Child(int index) => _children[index];

    public string Path => _parent == null ? "/" + Name : _parent.Path + "/" + Name;

    // ---------- hierarchy ----------

    public void AddChild(SceneObject child)
    {
        long world = child.WorldVersion, turn = child.WorldTurnVersion;
        if (child._parent != null) child._parent._children.Remove(child);
        child._parent = this;
        // Its place in the world moves with the new parent: the versions say so, whatever the chains' sums.
        child.TransformVersion++;
        child.TurnVersion++;
        child.KeepChainSumsRising(world, turn);
        _children.Add(child);
        child.SetSceneRecursive(Scene);
        if (Scene != null && Scene.Started) Scene.Runtime.Activation.Refresh(child);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParent()
    {
        if (_parent == null) return;
        long world = WorldVersion, turn = WorldTurnVersion;
        _parent._children.Remove(this);
        _parent = null;
        KeepChainSumsRising(world, turn);
    }

    // Those who watch the chain sums remember only the last one, and while the chains stay as they are
    // the sums only grow. A change of parent could land on a sum seen before (a chain with fewer moves):
    // its own counts are raised past the old sums, for it and everything under it.
    private void KeepChainSumsRising(long world, long turn)
    {
        long now = WorldVersion;
        if (now <= world) TransformVersion += (int)Math.Min(int.MaxValue / 4, world - now + 1);
        now = WorldTurnVersion;
        if (now <= turn) TurnVersion += (int)Math.Min(int.MaxValue / 4, turn - now + 1);
    }

    /// <summary>Whether this object is the given one or lies somewhere below it.</summary>
    public bool IsWithin(SceneObject root)
    {
        for (var n = this; n != null; n = n._parent) if (n == root) return true;
        return false;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a relative path such as "Panel/Button".</summary>
    public SceneObject? FindPath(string relativePath)
    {
        var node = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node == null) return null;
        }
        return node;
    }

    // ---------- activation ----------

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (Scene != null && Scene.Started) Scene.Runtime.Activation.Refresh(this);
    }

    /// <summary>What the active-in-scene flag should be from the flags and the parent chain.</summary>
    internal bool ComputeActiveInScene() =>
        _activeSelf && Scene != null && Scene.Started && (_parent == null || _parent._activeInScene);

    internal void SetActiveInSceneFlag(bool v) => _activeInScene = v;

    // ---------- components ----------

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("component already attached");
        component.Object = this;
        _components.Add(component);
        component.Attached();
        if (_activeInScene && component.Enabled) Scene!.Runtime.Activation.ComponentAddedLive(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
        foreach (var ch in _children) ch.GetComponentsInChildren(into);
    }

    // ---------- transform ----------

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; TransformVersion++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); TransformVersion++; TurnVersion++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; TransformVersion++; } }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : PositionUnder(_parent.WorldMatrix);
        set
        {
            if (_parent == null) LocalPosition = value;
            else SetPositionUnder(_parent.WorldMatrix, value);
        }
    }

    // For a pass that places many children of one parent: the parent's world values are worked out
    // once by the caller and handed in, giving the same numbers as Position and Yaw.
    internal Vector3 PositionUnder(in Matrix4x4 parentWorld) => Vector3.Transform(_localPosition, parentWorld);

    internal void SetPositionUnder(in Matrix4x4 parentWorld, Vector3 value)
    {
        if (IsPureTranslation(parentWorld)) LocalPosition = value - parentWorld.Translation;
        else
        {
            Matrix4x4.Invert(parentWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    internal void SetYawUnder(in Quaternion parentInverse, float degrees) => LocalRotation = parentInverse * YawTurn(degrees);

    private static bool IsPureTranslation(in Matrix4x4 m) =>
        m.M11 == 1 && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M22 == 1 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0 && m.M33 == 1;

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Heading about the up axis, in degrees (0 looks along +Z).</summary>
    public float Yaw
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
        set => Rotation = YawTurn(value);
    }

    private static Quaternion YawTurn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns the object about its own up axis.</summary>
    public void RotateAboutOwnUp(float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Scale, then rotation, then translation; most objects are unscaled and many unturned,
            // and traffic asks for these thousands of times a frame.
            var m = _localRotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(_localRotation);
            if (_localScale != Vector3.One) m = Matrix4x4.CreateScale(_localScale) * m;
            m.Translation = _localPosition;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>Places this object where a marker is: its position, then its rotation.</summary>
    public void PlaceAt(SceneObject marker)
    {
        Position = marker.Position;
        Rotation = marker.Rotation;
    }

    public override string ToString() => Path;
}
