/*
 * Tests the world matrices of a three-level chain after a change somewhere above or at the object
 * read. The matrices are read once beforehand, one change is made, and every object is then
 * compared with a product computed afresh from the local values. The order of reading is part of
 * each case, because reading one object may bring its ancestors up to date.
 */
using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

/// <summary>
/// World matrices are checked against their parents' when read, so after any change above an object its matrix
/// must still be the product of every local matrix up the chain, whichever object is read first.
/// </summary>
public class WorldMatrixTests
{
    /// <summary>
    /// Each row names a change for the switch below and says whether objects are read from the root
    /// down. A new name needs a case there, or the test throws.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "grandparent moved", false },
        { "grandparent moved", true },
        { "parent turned", false },
        { "grandparent scaled", true },
        { "parent moved to another root, same place kept locally", false },
        { "parent moved to another root, same place kept locally", true },
        { "parent made a root", false },
        { "grandparent moved under another root", false },
        { "child moved to another parent", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_matrix_read_after_a_change_above_is_the_product_of_the_chain(string change, bool readTopDown)
    {
        var world = new World();
        var grandparent = world.Create("grandparent", new Vector3(10f, 0f, 0f));
        var parent = grandparent.CreateChild("parent", new Vector3(0f, 2f, 0f));
        // The child starts at (10, 2, 3), the sum of the three offsets. Moving the grandparent to
        // (7, -1, 2) must bring it to (7, 1, 5).
        var child = parent.CreateChild("child", new Vector3(0f, 0f, 3f));
        // Built and read exactly like the grandparent, so its matrix has been computed as often.
        var other = world.Create("other", new Vector3(-4f, 1f, 0f));
        var objects = new[] { grandparent, parent, child, other };
        // Without this first read no matrix would have been computed before the change, and one
        // that is out of date could not show.
        foreach (var o in objects) _ = o.Transform.WorldMatrix;

        switch (change)
        {
            case "grandparent moved": grandparent.Transform.LocalPosition = new Vector3(7f, -1f, 2f); break;
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f); break;
            case "grandparent scaled": grandparent.Transform.LocalScale = new Vector3(2f, 0.5f, 3f); break;
            // The local values stay as they are, so only the parent link changes. A check that
            // merely compared how often the parent's matrix had been computed could take the new
            // parent for the old one.
            case "parent moved to another root, same place kept locally": parent.SetParent(other, keepWorldPosition: false); break;
            case "parent made a root": parent.SetParent(null, keepWorldPosition: false); break;
            case "grandparent moved under another root": grandparent.SetParent(other, keepWorldPosition: false); break;
            case "child moved to another parent": child.SetParent(other, keepWorldPosition: false); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        // Reversed, the child is read before its parent and grandparent, so its own read has to
        // notice a change two levels up.
        foreach (var o in readTopDown ? objects : objects.Reverse())
        {
            var expected = ChainProduct(o);
            var actual = o.Transform.WorldMatrix;
            Assert.True(Close(expected, actual), $"{change}: '{o.Name}' has {actual}, expected {expected}");
        }
    }

    /// <summary>
    /// Rebuilds the world matrix from local values alone, without reading any WorldMatrix, so the
    /// expected value cannot inherit an outdated one.
    /// </summary>
    private static Matrix4x4 ChainProduct(GameObject o)
    {
        var t = o.Transform;
        // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
        // then rotation, then translation, and after those the parent's matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return o.Parent is { } parent ? local * ChainProduct(parent) : local;
    }

    /// <summary>
    /// Compares entry by entry with an absolute tolerance, since the two products may round
    /// differently.
    /// </summary>
    private static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (MathF.Abs(a[row, column] - b[row, column]) > 1e-4f) return false;
            }
        }
        return true;
    }
}
