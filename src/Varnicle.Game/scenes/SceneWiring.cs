using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Marks a component's reference that its builder must set through the component's wiring step.
/// A scene whose builder leaves one empty is a setup fault: <see cref="SceneWiring"/> names it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;

/// <summary>Finds the declared references (<see cref="WiredAttribute"/>) that a built scene left empty.</summary>
public static class SceneWiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Declared = new();

    /// <summary>Every declared reference left empty (null, or an empty list), as "object path: Component.field".</summary>
    public static List<string> Missing(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var missing = new List<string>();
        foreach (var component in scene.AllComponents)
        {
            foreach (var field in DeclaredBy(component.GetType()))
            {
                if (field.GetValue(component) is null or ICollection { Count: 0 })
                {
                    missing.Add($"{component.GameObject.Path}: {component.GetType().Name}.{NameOf(field)}");
                }
            }
        }

        return missing;
    }

    /// <summary>Logs an error for each declared reference the scene's builder left empty; the scene still runs.</summary>
    public static void Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var line in Missing(scene))
        {
            scene.Services.Log.Error($"Scene \"{scene.Name}\" is not fully wired: {line} was never set by its builder.");
        }
    }

    // A property's reference is held in its backing field, "<name>k__BackingField": named by its property.
    private static string NameOf(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? field.Name[1..end] : field.Name;

    private static FieldInfo[] DeclaredBy(Type type) => Declared.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var at = t; at is not null && at != typeof(Component); at = at.BaseType)
        {
            foreach (var field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(WiredAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });
}
