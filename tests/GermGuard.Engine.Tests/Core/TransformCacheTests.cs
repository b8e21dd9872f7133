using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

/// <summary>
/// A transform keeps its world matrix between questions; whatever changes in the scene, the
/// answer is the one the whole chain multiplied out afresh gives, to the last bit (multiplied the
/// engine's way, <see cref="Rotations"/>, which rounds the same on every machine).
/// </summary>
public sealed class TransformCacheTests
{
    /// <summary>The world matrix worked out from scratch, the meaning the kept one must hold to.</summary>
    private static Matrix4x4 Afresh(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale)
                    * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is { } p ? Rotations.MultiplyAffine(local, Afresh(p)) : local;
    }

    /// <summary>
    /// Each component is a tenth between -5.0 and 4.9.
    /// </summary>
    private static Vector3 Any(Random r) => new(r.Next(-50, 50) / 10f, r.Next(-50, 50) / 10f, r.Next(-50, 50) / 10f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_change_reaches_the_world_matrix_of_everything_below(int seed)
    {
        var random = new Random(seed);
        var world = new World(seed);
        var objects = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var o = world.CreateObject($"o{i}");
            if (objects.Count > 0 && random.Next(3) > 0) o.SetParent(objects[random.Next(objects.Count)]);
            objects.Add(o);
        }
        for (int step = 0; step < 400; step++)
        {
            // Ask first, so that what changes next changes a kept answer.
            foreach (var o in objects) _ = o.Transform.LocalToWorld;
            var t = objects[random.Next(objects.Count)].Transform;
            switch (random.Next(9))
            {
                case 0: t.LocalPosition = Any(random); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(360), random.Next(360), random.Next(360)); break;
                case 2: t.LocalScale = Any(random) + new Vector3(6f); break;
                case 3: t.Position = Any(random); break;
                case 4: t.Rotation = Quaternion.CreateFromYawPitchRoll(random.Next(360), 0, random.Next(360)); break;
                case 5: t.Translate(Any(random)); break;
                case 6: t.LocalEulerAngles = Any(random) * 30f; break;
                case 7:
                {
                    var newParent = objects[random.Next(objects.Count)];
                    if (newParent != t.GameObject && !newParent.IsDescendantOf(t.GameObject)) t.GameObject.SetParent(newParent);
                    else t.GameObject.SetParent(null);
                    break;
                }
                case 8:
                {
                    var copy = world.Instantiate(t.GameObject, t.Parent?.GameObject);
                    objects.Add(copy);
                    break;
                }
            }
            foreach (var o in objects)
            {
                var expected = Afresh(o.Transform);
                Assert.Equal(expected, o.Transform.LocalToWorld);
                var p = o.Transform.Parent;
                Assert.Equal(p is null ? o.Transform.LocalPosition : Rotations.TransformPoint(o.Transform.LocalPosition, Afresh(p)), o.Transform.Position);
            }
        }
    }
}
