/*
 * Builds live scene objects from a tree of plans. Create walks the tree recursively and records
 * each object in one flat list, which the later passes of Populate loop over instead of descending
 * the tree again. A PopulateContext gathers the objects on the way and is then handed to the
 * wiring passes, where planned references are looked up in it.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Content;

/// <summary>A checked scene file; <see cref="Populate"/> fills a new scene with its objects.</summary>
internal sealed class ScenePlan(string name, IReadOnlyList<ObjectPlan> roots)
{
    public string Name { get; } = name;

    public IReadOnlyList<ObjectPlan> Roots { get; } = roots;

    /// <summary>
    /// Objects and engine components first, then every behaviour, then references: a field may name a behaviour
    /// on an object further down the tree. The host wakes nothing until this returns.
    /// </summary>
    public void Populate(Scene scene)
    {
        // Made anew for each call, so references resolve among the objects of this populate and
        // not an earlier one.
        var context = new PopulateContext();
        var made = new List<(ObjectPlan Plan, SceneObject Object, Component[] Components, Behaviour[] Behaviours)>();
        foreach (ObjectPlan root in Roots)
        {
            Create(scene, root, null, context, made);
        }
        foreach ((ObjectPlan plan, SceneObject obj, _, Behaviour[] behaviours) in made)
        {
            for (int k = 0; k < plan.Behaviours.Count; k++)
            {
                Behaviour b = plan.Behaviours[k].Create();
                obj.Add(b);
                if (!plan.Behaviours[k].Enabled)
                {
                    b.Enabled = false;
                }
                // Fills the array already held in the list's tuple; the last pass reads it by the
                // same index k as the plan.
                behaviours[k] = b;
            }
        }
        foreach ((ObjectPlan plan, _, Component[] components, Behaviour[] behaviours) in made)
        {
            for (int k = 0; k < components.Length; k++)
            {
                plan.Components[k].Wire(components[k], context);
            }
            for (int k = 0; k < behaviours.Length; k++)
            {
                plan.Behaviours[k].SetFields(behaviours[k], context);
            }
        }
    }

    private static void Create(Scene scene, ObjectPlan plan, SceneObject? parent, PopulateContext context,
        List<(ObjectPlan, SceneObject, Component[], Behaviour[])> made)
    {
        SceneObject obj = scene.CreateObject(plan.Name, parent);
        obj.LocalPosition = plan.Position;
        obj.LocalEulerAngles = plan.Rotation;
        obj.LocalScale = plan.Scale;
        // Without a tag in the plan, the object keeps the one it was created with.
        if (plan.Tag is not null)
        {
            obj.Tag = plan.Tag;
        }
        if (!plan.Active)
        {
            obj.SetActive(false);
        }
        var components = new Component[plan.Components.Count];
        for (int k = 0; k < components.Length; k++)
        {
            components[k] = obj.Add(plan.Components[k].Create());
        }
        context.Add(obj);
        // Added before the children, so parents come first: a root with children A and B, where A
        // has child A1, gives root, A, A1, B. The behaviour slots stay null until the second pass.
        made.Add((plan, obj, components, new Behaviour[plan.Behaviours.Count]));
        foreach (ObjectPlan child in plan.Children)
        {
            Create(scene, child, obj, context, made);
        }
    }
}
