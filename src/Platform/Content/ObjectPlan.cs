using System.Numerics;

namespace CleanAndCook.Platform.Content;

/// <summary>A checked object of a scene file: what populate makes of it.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The path from the scene root, by which references name it.</summary>
    public string Path { get; }

    public bool Active { get; set; } = true;

    /// <summary>The node that gives 'active', where the content gives one.</summary>
    public ContentNode? ActiveNode { get; init; }

    public string? Tag { get; set; }

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentPlan> Components { get; } = [];

    public List<BehaviourPlan> Behaviours { get; } = [];

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The collection of the object's toolkit sprite, when it has one that the content could give.</summary>
    public Toolkit.SpriteCollection? ToolkitCollection { get; set; }

    /// <summary>The states of the object's animator, when it has one whose states could all be read.</summary>
    public IReadOnlyList<string>? AnimatorStates { get; set; }

    /// <summary>The operation and number of the object's button, and the node that gives them, when it has one.</summary>
    public (string Operation, int Itemno, ContentNode Node)? Button { get; set; }

    /// <summary>The 'enabled' false of the object's first collider, when it has a button and every collider of it is switched off.</summary>
    public ContentNode? CollidersOff { get; set; }

    /// <summary>The object and every object below it, in hierarchy order.</summary>
    public IEnumerable<ObjectPlan> Subtree() => Children.SelectMany(c => c.Subtree()).Prepend(this);

    /// <summary>Every component type the object will carry, for references to its components.</summary>
    public IEnumerable<Type> ComponentTypes => Components.Select(c => c.Type).Concat(Behaviours.Select(b => b.Type));
}
