using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Objects;

/// <summary>
/// The cheap ways to a matrix (the local one from its rows, a move that only changes the world translation) give
/// every bit the full product gives: a float one bit off would move game time and moves.
/// </summary>
public class MatrixBitsTests
{
    public static TheoryData<string, Vector3, Vector3> Frames => new()
    {
        // Euler angles and scale, of the parent and of the moved object alike
        { "neither turned nor scaled", Vector3.Zero, Vector3.One },
        { "turned about z and scaled", new Vector3(0, 0, 30), new Vector3(1.5f, 1.5f, 1) },
        { "mirrored in x", Vector3.Zero, new Vector3(-1, 2, 1) },
        { "turned about every axis and mirrored in two", new Vector3(10, 200, -75), new Vector3(-0.5f, 3, -1.25f) },
        { "flattened to nothing in y", new Vector3(0, 0, 90), new Vector3(2, 0, 1) },
    };

    // Positions in turn: signs flip, zeros of both signs, a tiny and a large value.
    private static readonly Vector3[] Moves =
    [
        new(0.25f, 0.5f, 0f),
        new(-0.25f, 0.5f, -0f),
        new(1e-8f, -3.3f, 7f),
        Vector3.Zero,
        new(-0f, -0f, -0f),
        new(123.456f, -0.001f, 0.5f),
        new(-1f, -1f, -1f),
        new(0.25f, 0.5f, 0f),
    ];

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_local_matrix_is_the_rotation_with_its_rows_scaled_and_the_position_below(string frame, Vector3 euler, Vector3 scale)
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject o = scene.CreateObject("o");
            o.LocalEulerAngles = euler;
            o.LocalScale = scale;
            o.LocalPosition = new Vector3(-4, 3, 0.5f);
        });
        SceneObject o = host.Find("o");

        // As the matrix was built before it was built from rows, one element at a time.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(o.LocalRotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        (m.M41, m.M42, m.M43) = (-4, 3, 0.5f);

        SameBits(m, o.LocalMatrix, frame);
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Moves_that_change_only_positions_leave_every_world_matrix_the_full_product(string frame, Vector3 euler, Vector3 scale)
    {
        // parent > moved > tip, and a root beside them, all turned and scaled alike: mirrored rows make zeros of
        // both signs, and the moves flip the signs of the translations those zeros come from.
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            SceneObject moved = scene.CreateObject("moved", parent);
            SceneObject tip = scene.CreateObject("tip", moved);
            tip.LocalPosition = new Vector3(0, -0.5f, 0);
            SceneObject root = scene.CreateObject("root");
            foreach (SceneObject o in (SceneObject[])[parent, moved, tip, root])
            {
                o.LocalEulerAngles = euler;
                o.LocalScale = scale;
            }
        });
        (SceneObject parent, SceneObject moved, SceneObject tip, SceneObject root) =
            (host.Find("parent"), host.Find("moved"), host.Find("tip"), host.Find("root"));
        SceneObject[] all = [parent, moved, tip, root];

        foreach (Vector3 at in Moves)
        {
            moved.LocalPosition = at;
            root.LocalPosition = -at;
            foreach (SceneObject o in all)
            {
                SameBits(Product(o), o.WorldMatrix, $"{frame}, {o.Name} with the moved object at {at}");
            }
            // A parent's translation moves as well: the tip is read first, so the chain is worked out from below.
            parent.LocalPosition = at * -2f;
            SameBits(Product(tip), tip.WorldMatrix, $"{frame}, the tip with the parent at {at * -2f}");
            SameBits(Product(moved), moved.WorldMatrix, $"{frame}, the moved object with the parent at {at * -2f}");
            // The parent's translation alone: far from it, the moved object keeps the signs of its own.
            moved.LocalPosition = new Vector3(10, 10, 10);
            _ = tip.WorldMatrix;
            parent.LocalPosition = at;
            SameBits(Product(tip), tip.WorldMatrix, $"{frame}, the tip ten away with the parent at {at}");
        }
    }

    [Fact]
    public void A_parent_move_that_changes_the_zeros_of_a_childs_rows_reaches_the_grandchild()
    {
        // Found by search: the grandparent's last row changes signs, so do the zeros in the flattened child's rows
        // (its own last row keeps its signs), and the grandchild's rows change with them: a shortcut that kept the
        // rows of anything below a move would be one bit off here.
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject grand = scene.CreateObject("grand");
            grand.LocalScale = new Vector3(-1, 1, 1);
            grand.LocalPosition = new Vector3(0.25f, 0.5f, 0);
            SceneObject child = scene.CreateObject("child", grand);
            child.LocalEulerAngles = new Vector3(0, 0, 180);
            child.LocalScale = new Vector3(2, 0, 1);
            child.LocalPosition = new Vector3(10, 10, 10);
            SceneObject tip = scene.CreateObject("tip", child);
            tip.LocalScale = new Vector3(1, -1, 1);
            tip.LocalPosition = new Vector3(0, -0.5f, 0);
        });
        SceneObject tip = host.Find("tip");
        _ = tip.WorldMatrix;

        host.Find("grand").LocalPosition = new Vector3(-0.25f, 0.5f, -0f);

        SameBits(Product(tip), tip.WorldMatrix, "the tip");
    }

    [Fact]
    public void Writing_the_position_an_object_holds_changes_nothing_and_a_zero_of_the_other_sign_is_a_move()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject tool = Fixture.Box(scene, "tool", new Vector3(2, 0, 0));
            Fixture.Box(scene, "tip", new Vector3(0, -1, 0), tool);
        });
        SceneObject tool = host.Find("tool");
        SceneObject tip = host.Find("tip");
        (int toolVersion, int tipVersion) = (tool.CurrentWorldVersion, tip.CurrentWorldVersion);

        tool.LocalPosition = new Vector3(2, 0, 0);
        tip.LocalPosition = tip.LocalPosition;
        Assert.Equal((toolVersion, tipVersion), (tool.CurrentWorldVersion, tip.CurrentWorldVersion));

        tool.LocalPosition = new Vector3(2, 0, -0f);
        Assert.NotEqual(toolVersion, tool.CurrentWorldVersion);
        Assert.NotEqual(tipVersion, tip.CurrentWorldVersion);
        Assert.Equal(-0f, tool.WorldMatrix.M43);
        SameBits(Product(tip), tip.WorldMatrix, "the tip under a tool at z -0");
    }

    private static Matrix4x4 Product(SceneObject o) => o.Parent is null ? o.LocalMatrix : o.LocalMatrix * Product(o.Parent);

    /// <summary>Every element alike to the bit: a zero's sign, a NaN's payload.</summary>
    internal static void SameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                float e = expected[row, column];
                float a = actual[row, column];
                Assert.True(BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a),
                    $"{what}: M{row + 1}{column + 1} is {a:R}, the full product gives {e:R}.");
            }
        }
    }
}
