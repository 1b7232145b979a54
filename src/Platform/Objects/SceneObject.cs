using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;

namespace CleanAndCook.Platform.Objects;

/// <summary>
/// An object of a scene: a name, an active switch, a place in the hierarchy, a transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private string _name;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    // The rotation's first three rows, and the same rows scaled: the local matrix but for its translation.
    private Vector4 _rotationX = Vector4.UnitX;
    private Vector4 _rotationY = Vector4.UnitY;
    private Vector4 _rotationZ = Vector4.UnitZ;
    private Vector4 _linearX = Vector4.UnitX;
    private Vector4 _linearY = Vector4.UnitY;
    private Vector4 _linearZ = Vector4.UnitZ;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world;
    private WorldState _worldState = WorldState.Stale;
    private Matrix4x4 _inverse;
    private bool _hasInverse;
    private int _inverseVersion = -1;
    private bool _activeInHierarchy;
    // The colliders among the components, told when the world matrix goes out of date; null until the first.
    private List<Collider>? _colliders;
    private long _activeVersion = -1;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
    }

    /// <summary>The scene that holds the object (the host's kept scene for kept objects).</summary>
    public Scene Scene { get; internal set; }

    public GameHost Host => Scene.Host;

    /// <summary>The object's name; a new name is found at once.</summary>
    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
            {
                return;
            }
            Scene.Index.Remove(this);
            _name = value;
            Scene.Index.Add(this);
            Host.ViewChanged();
        }
    }

    /// <summary>A label for lookups by tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active; kept until a switch or the hierarchy changes.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            long version = Scene.Host.ActiveVersion;
            if (_activeVersion != version)
            {
                _activeInHierarchy = WalkActive();
                _activeVersion = version;
            }
            return _activeInHierarchy;
        }
    }

    private bool WalkActive()
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True from the moment it is destroyed; it leaves its parent and the name index when the frame ends.</summary>
    public bool IsDestroyed { get; internal set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>Children in order; destroyed children stay here until the frame ends.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    internal List<SceneObject> ChildList => _children;

    // The list itself, for loops inside the engine: the read-only view's enumerator would be an object each time.
    internal List<Component> ComponentList => _components;

    /// <summary>Child number <paramref name="index"/>, counted from 0.</summary>
    public SceneObject Child(int index) => (uint)index < (uint)_children.Count ? _children[index] : NoChild(index);

    // Apart, so that the lookup itself is small enough to be inlined into the walks that call it for every child.
    private SceneObject NoChild(int index) =>
        throw new MissingObjectException($"Object '{Path}' has {_children.Count} children; there is no child {index}.");

    /// <summary>The names from the root down, joined by '/'.</summary>
    public string Path => Parent is null ? _name : Parent.Path + "/" + _name;

    /// <summary>Switches the object on or off. Switching on an inactive object calls on-enable of its behaviours.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        Host.ActiveChanged();
        Host.Trace?.Switched(this);
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Host.Lifecycle.ActiveChanged(this, isActive);
        }
    }

    internal void SetActiveSilently(bool value)
    {
        ActiveSelf = value;
        Host.ActiveChanged();
    }

    /// <summary>Gives the object a new parent (null: the scene root), keeping its world position.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        for (SceneObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Object '{Path}' cannot become a child of its own child '{parent!.Path}'.");
            }
        }
        Vector3 world = Position;
        Vector3 worldEuler = EulerAngles;
        Vector3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        Detach();
        if (parent is not null && parent.Scene != Scene)
        {
            MoveToScene(parent.Scene);
        }
        AttachTo(parent);
        PlayTrace? trace = Host.Trace;
        if (trace is not null)
        {
            trace.Reparenting = true;
        }
        Position = world;
        EulerAngles = worldEuler;
        Vector3 parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        if (trace is not null)
        {
            trace.Reparenting = false;
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Host.Lifecycle.ActiveChanged(this, isActive);
        }
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    internal void Detach()
    {
        Scene.Changed(HoldsUpdaters());
        if (Parent is null)
        {
            Scene.RootList.Remove(this);
        }
        else
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        Host.ActiveChanged();
        TransformChanged();
    }

    internal void AttachTo(SceneObject? parent)
    {
        Scene.Changed(HoldsUpdaters());
        Parent = parent;
        if (parent is null)
        {
            Scene.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
        }
        Host.ActiveChanged();
        TransformChanged();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.Changed(updaters: true);
        scene.Changed(updaters: true);
        Scene.Index.Remove(this);
        Scene = scene;
        scene.Index.Add(this);
        foreach (SceneObject child in _children)
        {
            child.MoveToScene(scene);
        }
    }

    // Transform ------------------------------------------------------------------------------------------------

    /// <summary>Local position; writing the value it holds changes nothing.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            // Compared bit for bit: a zero of the other sign, or another NaN, is a new value.
            if (SameBits(value, _localPosition))
            {
                return;
            }
            Vector3 was = _localPosition;
            _localPosition = value;
            PositionChanged();
            Host.Trace?.Moved(this, was);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            Vector3 was = _localEuler;
            _localEuler = value;
            _localRotation = FromEuler(value);
            Matrix4x4 rotation = Matrix4x4.CreateFromQuaternion(_localRotation);
            (_rotationX, _rotationY, _rotationZ) = (rotation.X, rotation.Y, rotation.Z);
            ScaleRows();
            TransformChanged();
            Host.Trace?.Turned(this, was);
        }
    }

    public Quaternion LocalRotation => _localRotation;

    /// <summary>Local scale; negative values mirror.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Vector3 was = _localScale;
            _localScale = value;
            ScaleRows();
            TransformChanged();
            Host.Trace?.Scaled(this, was);
        }
    }

    /// <summary>Local translation, rotation and scale, as a row-vector matrix.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.Create(_linearX, _linearY, _linearZ, new Vector4(_localPosition, 1f));

    // Scale times rotation without the full product: each rotation row times its scale, their last column kept at 0
    // (a 0 times a negative scale would be -0).
    private void ScaleRows()
    {
        Vector3 s = _localScale;
        _linearX = _rotationX * new Vector4(s.X, s.X, s.X, 1f);
        _linearY = _rotationY * new Vector4(s.Y, s.Y, s.Y, 1f);
        _linearZ = _rotationZ * new Vector4(s.Z, s.Z, s.Z, 1f);
    }

    /// <summary>The parent's world matrix times the local one; kept until the object or a parent moves.</summary>
    public Matrix4x4 WorldMatrix => World;

    /// <summary>The world matrix where it is kept, so that a reader on every frame does not copy it.</summary>
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (_worldState != WorldState.Current)
            {
                UpdateWorld();
            }
            return ref _world;
        }
    }

    private void UpdateWorld()
    {
        if (_worldState == WorldState.Translation)
        {
            // Only the local position changed since the last product and the parent has not moved (that would have
            // made this stale): the first three rows are as they were, and the product makes its last row as
            // Vector4.Transform of the local matrix's last row by the parent's, which is this call, bit for bit.
            _world.W = Parent is null
                ? new Vector4(_localPosition, 1f)
                : Vector4.Transform(new Vector4(_localPosition, 1f), Parent.World);
        }
        else
        {
            _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.World;
        }
        _worldState = WorldState.Current;
        WorldVersion++;
    }

    /// <summary>Changes each time the world matrix is worked out anew, so that what is derived from it knows to follow.</summary>
    internal int WorldVersion { get; private set; }

    /// <summary>World position; setting it moves the object so that its world position is the value.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.World);
        set => LocalPosition = Parent is null ? value : Parent.ToLocal(value);
    }

    /// <summary>A world point in this object's local coordinates; the point itself when the world matrix has no inverse.</summary>
    private Vector3 ToLocal(Vector3 world) => TryToLocal(world, out Vector3 local) ? local : world;

    /// <summary>A world point in this object's local coordinates; false when the world matrix has no inverse.</summary>
    internal bool TryToLocal(Vector3 world, out Vector3 local)
    {
        ref readonly Matrix4x4 m = ref World;
        if (_inverseVersion != WorldVersion)
        {
            _hasInverse = Matrix4x4.Invert(m, out _inverse);
            _inverseVersion = WorldVersion;
        }
        local = _hasInverse ? Vector3.Transform(world, _inverse) : world;
        return _hasInverse;
    }

    /// <summary>The world version once the world matrix is up to date.</summary>
    internal int CurrentWorldVersion
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (_worldState != WorldState.Current)
            {
                UpdateWorld();
            }
            return WorldVersion;
        }
    }

    /// <summary>Marks the world matrix of this object and of everything under it as out of date.</summary>
    private void TransformChanged()
    {
        // A current object has current parents, so one out of date has stale children: the walk stops there.
        WorldState was = _worldState;
        _worldState = WorldState.Stale;
        if (was == WorldState.Current)
        {
            Moved();
        }
    }

    /// <summary>Marks the world translation of this object, and the world matrices under it, as out of date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PositionChanged()
    {
        if (_worldState == WorldState.Current)
        {
            _worldState = WorldState.Translation;
            Moved();
        }
    }

    private void Moved()
    {
        if (_colliders is { Count: > 0 } colliders)
        {
            Host.ColliderMoved(this);
            for (int i = 0; i < colliders.Count; i++)
            {
                colliders[i].ObjectMoved();
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].TransformChanged();
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    private enum WorldState : byte
    {
        Current,
        // Only the local position has changed since the world matrix was worked out.
        Translation,
        Stale,
    }

    public Quaternion Rotation => Parent is null ? _localRotation : Parent.Rotation * _localRotation;

    /// <summary>World rotation as Euler angles: the sum of the angles up the hierarchy, as the game turns about z only.</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? _localEuler : Parent.EulerAngles + _localEuler;
        set => LocalEulerAngles = Parent is null ? value : value - Parent.EulerAngles;
    }

    /// <summary>The product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>Turns the object about its z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => LocalEulerAngles = _localEuler with { Z = _localEuler.Z + degrees };

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    // Components -----------------------------------------------------------------------------------------------

    /// <summary>Adds a new component of type <typeparamref name="T"/>; a behaviour wakes at once on an active object.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a component made elsewhere (the content loader, copies).</summary>
    public Component Add(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Object = this;
        _components.Add(component);
        if (component is Collider collider)
        {
            (_colliders ??= []).Add(collider);
        }
        Scene.Changed(component is Behaviour { HasUpdate: true });
        Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet(out T? found)
            ? found
            : throw new MissingObjectException($"Object '{Path}' has no {typeof(T).Name}.");

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class => TryGet(out T? found) ? found : null;

    public bool TryGet<T>([NotNullWhen(true)] out T? found) where T : class
    {
        foreach (Component c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                found = t;
                return true;
            }
        }
        found = null;
        return false;
    }

    public bool Has<T>() where T : class => TryGet(out T? _);

    /// <summary>Every live component of type <typeparamref name="T"/>, in the order added.</summary>
    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                yield return t;
            }
        }
    }

    /// <summary>Destroys the first live component of type <typeparamref name="T"/>, if any, at the end of the frame.</summary>
    public void Destroy<T>() where T : Component
    {
        if (TryGet(out T? found))
        {
            Host.Destroy(found);
        }
    }

    internal void RemoveDestroyedComponents()
    {
        bool updaters = false;
        foreach (Component c in _components)
        {
            updaters |= c.IsDestroyed && c is Behaviour { HasUpdate: true };
        }
        _components.RemoveAll(c => c.IsDestroyed);
        _colliders?.RemoveAll(c => c.IsDestroyed);
        Scene.Changed(updaters);
    }

    /// <summary>True when this object or one below it has a behaviour with a per-frame operation of its own.</summary>
    private bool HoldsUpdaters()
    {
        foreach (Component c in _components)
        {
            if (c is Behaviour { HasUpdate: true })
            {
                return true;
            }
        }
        foreach (SceneObject child in _children)
        {
            if (child.HoldsUpdaters())
            {
                return true;
            }
        }
        return false;
    }

    internal bool HasDestroyedComponents()
    {
        foreach (Component c in _components)
        {
            if (c.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    // Messages -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs the operation <paramref name="operation"/>, public or not, of every behaviour on this object, at once.
    /// A missing receiver writes one console line when <paramref name="options"/> requires one.
    /// </summary>
    public void SendMessage(string operation, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, operation, hasArgument: false, null, options);

    /// <summary>As <see cref="SendMessage(string, SendMessageOptions)"/>, passing one argument.</summary>
    public void SendMessage(string operation, object? argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, operation, hasArgument: true, argument, options);

    public override string ToString() => Path;
}
