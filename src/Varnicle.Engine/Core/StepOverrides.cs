using System.Collections.Concurrent;
using System.Reflection;

namespace Varnicle.Engine.Core;

/// <summary>
/// Which component classes override the per-frame and physics steps. Most components of a scene
/// (sprites, colliders, UI pieces) have neither, and calling their empty steps was most of an idle
/// frame; the answer is worked out once per class.
/// </summary>
internal static class StepOverrides
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> Known = new();

    public static (bool Update, bool FixedUpdate) Of(Type type) => Known.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "FixedUpdate")));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, Instance, Type.EmptyTypes)?.DeclaringType is { } declaring && declaring != typeof(Component);
}
