using System.Reflection;

namespace GermGuard.Game.Menu;

/// <summary>
/// Fills a behaviour's numbered fields by name ("select3", "price12"), as the scene does for the
/// unlock screens' many buttons, items and prices.
/// </summary>
public static class SceneFields
{
    /// <summary>Sets public field name of target; a name the type does not have is a builder mistake.</summary>
    public static void Set(object target, string name, object? value)
    {
        var field = target.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field '{name}'");
        field.SetValue(target, value);
    }

    /// <summary>Reads public field name of target.</summary>
    public static T? Get<T>(object target, string name) where T : class =>
        target.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(target) as T;
}
