/*
 * Checks the built-in shapes and the choice of font for East Asian text. Geometry is a plain list
 * of triangles, three positions each with a normal at the same index, and each shape must fill a
 * box from -0.5 to 0.5 on every axis. Scaling an object by its size relies on that box.
 */
using System.Numerics;
using Wingstep.Desktop.Rendering;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Tests.Rendering;

public sealed class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(Primitive.Cube)]
    [InlineData(Primitive.Sphere)]
    [InlineData(Primitive.Cylinder)]
    [InlineData(Primitive.Cone)]
    public void Each_primitive_fills_the_unit_box_centred_on_the_origin(Primitive shape)
    {
        var geometry = PrimitiveGeometry.For(shape);
        Assert.Equal(0, geometry.Positions.Count % 3);
        // Works per component, so the result is a corner of the bounding box and need not be a
        // vertex. Aggregate throws on an empty list, so a shape without triangles fails here.
        var min = geometry.Positions.Aggregate(Vector3.Min);
        var max = geometry.Positions.Aggregate(Vector3.Max);
        AssertNear(new Vector3(-0.5f), min);
        AssertNear(new Vector3(0.5f), max);
    }

    [Theory]
    [InlineData(Primitive.Cube)]
    [InlineData(Primitive.Sphere)]
    [InlineData(Primitive.Cylinder)]
    [InlineData(Primitive.Cone)]
    public void Normals_have_unit_length_and_point_out_of_the_shape(Primitive shape)
    {
        var geometry = PrimitiveGeometry.For(shape);
        for (var i = 0; i < geometry.Positions.Count; i += 3)
        {
            // Every shape is convex around the origin: a face's normals lean away from it.
            var centroid = (geometry.Positions[i] + geometry.Positions[i + 1] + geometry.Positions[i + 2]) / 3f;
            for (var k = i; k < i + 3; k++)
            {
                // The last argument is the number of decimal places compared, which leaves room
                // for rounding.
                Assert.Equal(1f, geometry.Normals[k].Length(), 3);
                // The normals are tested against the centre of their triangle, so smooth ones that
                // differ between corners pass too.
                Assert.True(Vector3.Dot(geometry.Normals[k], centroid) > 0f, $"{shape}: normal {geometry.Normals[k]} at {geometry.Positions[k]} points inwards.");
            }
        }
    }

    /// <summary>
    /// Compares references, not contents: a second call must return the same object.
    /// </summary>
    [Fact]
    public void Geometry_is_built_once_per_shape() =>
        Assert.Same(PrimitiveGeometry.For(Primitive.Sphere), PrimitiveGeometry.For(Primitive.Sphere));

    /// <summary>
    /// Full-width punctuation such as the ideographic full stop counts as East Asian, while the
    /// middle dot and the multiplication sign stay with the main font.
    /// </summary>
    [Theory]
    [InlineData('A', false)]
    [InlineData('é', false)]
    [InlineData('·', false)]
    [InlineData('×', false)]
    [InlineData('轻', true)]
    [InlineData('，', true)]
    [InlineData('。', true)]
    [InlineData('ア', true)]
    [InlineData('한', true)]
    public void Chinese_japanese_and_korean_text_goes_to_the_fallback_font(char c, bool cjk) =>
        Assert.Equal(cjk, FontSet.IsCjk(c));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
