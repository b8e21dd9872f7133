using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using GermGuard.Engine;

namespace GermGuard.Game.Automation;

// What the conditions read off one object: its transform, a member path, its picture, its absence.
public static partial class Conditions
{
    /// <summary>The component named on an object; `Transform` is the object's own transform.</summary>
    private static object Holder(GameObject obj, string type) =>
        type == "Transform" ? obj.Transform : NameResolver.BehaviourOn(obj, type);

    /// <summary>
    /// Reads FIELD, which may go on with dots (`Position.x`); a step that is no exact member name
    /// matches one that differs in case alone, so `position` reads Transform.Position.
    /// </summary>
    private static object? ReadPath(object target, string path)
    {
        object? at = target;
        foreach (var step in path.Split('.'))
        {
            if (at is null) throw new ScenarioException($"{path}: '{step}' is read from nothing");
            at = at switch
            {
                Vector2 v2 => Axis(step, v2.X, v2.Y, null, path),
                Vector3 v3 => Axis(step, v3.X, v3.Y, v3.Z, path),
                _ => ReadStep(at, step),
            };
        }
        return at;
    }

    private static object? ReadStep(object target, string step) => NameResolver.ReadMember(target, step, anyCase: true);

    private static float Axis(string step, float x, float y, float? z, string path) => step switch
    {
        "x" => x,
        "y" => y,
        "z" when z is { } v => v,
        _ => throw new ScenarioException($"{path}: a vector has x, y{(z is null ? "" : ", z")}, not '{step}'"),
    };

    /// <summary>
    /// A vector equals "X Y" or "X Y Z", each part within the usual margin. The form a vector prints
    /// itself in, "&lt;X, Y, Z&gt;", is the older written form and means the same.
    /// </summary>
    private static (bool, Found) CompareVector(object value, string op, string v)
    {
        float[] found = value is Vector3 v3 ? [v3.X, v3.Y, v3.Z] : value is Vector2 v2 ? [v2.X, v2.Y] : [];
        var text = "\"" + string.Join(" ", found.Select(f => f.ToString(CultureInfo.InvariantCulture))) + "\"";
        if (op is not ("==" or "!=")) throw new ScenarioException($"a vector takes == or !=, not {op}; compare one part with .x, .y or .z");
        var parts = VectorParts(Unquote(v));
        if (parts.Length != found.Length) throw new ScenarioException($"the field is a vector of {found.Length}; compare with \"{string.Join(" ", found.Select((_, i) => "xyz"[i]))}\"");
        bool same = true;
        for (int i = 0; i < found.Length; i++) same &= Compare(found[i], "==", Number(parts[i])).Item1;
        return (op == "==" ? same : !same, text);
    }

    /// <summary>
    /// The parts of a written vector: "X Y Z", or "&lt;X, Y, Z&gt;"; between parts spaces, or a comma
    /// with or without spaces around it. A bracket without its partner, or an empty part, is a mistake.
    /// </summary>
    private static string[] VectorParts(string written)
    {
        var body = written.Trim();
        bool opens = body.StartsWith('<'), closes = body.EndsWith('>');
        if (opens != closes || (opens && body.Length == 1))
            throw new ScenarioException($"'{written}' is not a vector: write \"X Y\" or \"<X, Y>\"");
        if (opens) body = body[1..^1].Trim();
        var parts = VectorSeparator().Split(body);
        if (parts.Any(p => p.Length == 0))
            throw new ScenarioException($"'{written}' is not a vector: a part is missing");
        return parts;
    }

    [GeneratedRegex(@"\s*,\s*|\s+")]
    private static partial Regex VectorSeparator();

    /// <summary>The picture an object shows: its image's, else its sprite's, else one below it.</summary>
    private static string PictureOf(GameObject obj)
    {
        if (obj.GetComponent<Image>() is { } image) return image.Picture;
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return sprite.Picture;
        if (obj.GetComponentInChildren<Image>() is { } inner) return inner.Picture;
        if (obj.GetComponentInChildren<SpriteRenderer>() is { } innerSprite) return innerSprite.Picture;
        throw new ScenarioException($"'{obj.Name}' shows no picture");
    }

    /// <summary>Holds when the name finds nothing, or finds an object that is destroyed.</summary>
    private static (bool, Found) Absent(World world, string name)
    {
        GameObject? obj;
        string missing;
        try { obj = NameResolver.TryResolve(world, name, out missing); }
        catch (ScenarioException e) { return (true, e.Message); }
        if (obj is null) return (true, missing);
        return (obj.IsDestroyed, obj.IsDestroyed ? "destroyed" : obj.ActiveInHierarchy ? "present, active" : "present, inactive");
    }
}
