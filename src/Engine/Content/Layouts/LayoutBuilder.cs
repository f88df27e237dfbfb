/*
 * Turns a compiled LayoutPlan into live GameObjects inside a GameEngine. Both static entry points
 * make a builder for one call, let BuildObject walk the plan tree recursively, and end with
 * Finish, which works off the two lists the walk has filled. Where a node places a prefab,
 * BuildObject goes through BuildInstanceRoot, so prefabs nest by the same recursion and share
 * those lists. An exception from making a component or setting a field is rethrown as a
 * ContentException carrying the layout's file and line.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Makes live objects from a compiled plan in three steps: every object with its transform, components and plain
/// fields; then every reference field, once all the objects it may point at exist; then OnCreate of every new
/// component in creation order.
/// </summary>
internal sealed class LayoutBuilder
{
    private readonly GameEngine _engine;
    private readonly List<Component> _created = new();
    private readonly List<(LayoutPlan File, Component Component, ComponentPlan Plan, FieldAssignment Field, BuildScope Scope)> _deferred = new();

    private LayoutBuilder(GameEngine engine) => _engine = engine;

    public static IReadOnlyList<GameObject> BuildScene(GameEngine engine, LayoutPlan plan)
    {
        var builder = new LayoutBuilder(engine);
        var scope = new BuildScope();
        foreach (var root in plan.Roots) scope.Top.Add(builder.BuildObject(plan, root, null, scope));
        builder.Finish();
        return scope.Top;
    }

    public static GameObject BuildPrefab(GameEngine engine, LayoutPlan plan, GameObject? parent)
    {
        var builder = new LayoutBuilder(engine);
        var root = builder.BuildInstanceRoot(plan, parent);
        builder.Finish();
        return root;
    }

    /// <summary>
    /// Roots[0] relies on a plan without errors: the compiler reports a prefab whose top-level
    /// object count is not one.
    /// </summary>
    private GameObject BuildInstanceRoot(LayoutPlan prefab, GameObject? parent)
    {
        // A fresh scope per instance makes the prefab's index paths count from its own root, not
        // from the placing file's top level.
        var scope = new BuildScope();
        var root = BuildObject(prefab, prefab.Roots[0], parent, scope);
        scope.Top.Add(root);
        return root;
    }

    private GameObject BuildObject(LayoutPlan file, ObjectPlan node, GameObject? parent, BuildScope scope)
    {
        GameObject obj;
        if (node.Prefab != null)
        {
            // The prefab's own values are applied inside this call, so the placing node's values
            // set below win.
            obj = BuildInstanceRoot(node.Prefab, parent);
            if (node.NameGiven) obj.Name = node.Name;
        }
        else obj = _engine.CreateObject(node.Name, parent);

        if (node.Tag != null) obj.Tag = node.Tag;
        if (node.Layer is { } layer) obj.Layer = layer;
        if (node.Position is { } position) obj.Transform.LocalPosition = position;
        if (node.Scale is { } scale) obj.Transform.LocalScale = scale;
        if (node.Rotation is { } rotation) obj.Transform.LocalRotation = rotation;
        if (node.Active is { } active) obj.SetActive(active);

        foreach (var cp in node.Components)
        {
            Component component;
            // The index comes from the prefab root's AllComponentTypes, so it fits only while
            // components are added in plan order.
            if (cp.Overrides is { } index) component = obj.Components[index];
            else
            {
                try { component = cp.Type.Create(); }
                catch (Exception ex) { throw Failure(file, cp.Line, $"making a {cp.Type.Name} threw {ex.GetType().Name}: {ex.Message}", ex); }
                obj.AddComponent(component, callCreate: false);
                _created.Add(component);
            }
            foreach (var f in cp.Fields)
            {
                if (f.Value.HasReferences) _deferred.Add((file, component, cp, f, scope));
                else Set(file, component, cp, f, scope);
            }
        }
        // A prefab's own children already exist here, so these follow them, the order AllChildren
        // has in the plan.
        foreach (var child in node.Children) BuildObject(file, child, obj, scope);
        return obj;
    }

    private void Finish()
    {
        foreach (var (file, component, plan, field, scope) in _deferred) Set(file, component, plan, field, scope);
        // A setter or an earlier OnCreate may have destroyed a component before its turn.
        foreach (var c in _created)
            if (!c.IsDestroyed) _engine.CallCreate(c);
    }

    private static void Set(LayoutPlan file, Component component, ComponentPlan plan, FieldAssignment f, BuildScope scope)
    {
        try { f.Field.Set(component, f.Value.Create(scope)); }
        catch (Exception ex)
        {
            // A call through reflection wraps the setter's exception; unwrapping it reports the
            // real cause.
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            throw Failure(file, f.Line, $"setting {plan.Type.Name}.{f.Field.Name} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private static ContentException Failure(LayoutPlan file, int line, string message, Exception inner) =>
        new(new[] { new ContentError(file.File, line, message) }, inner);
}
