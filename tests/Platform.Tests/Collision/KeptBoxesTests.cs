using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Collision;

/// <summary>Boxes kept in one run answer what each collider's own box would, after every kind of change, and a search passes only boxes that miss.</summary>
public class KeptBoxesTests
{
    // "germs" (at 0, 0) holds germ0 to germ3, unit boxes at x 0, 2, 4 and 6; "tool", a unit box, stands at x 10.
    private static GameHost Germs() => Fixture.Host(scene =>
    {
        SceneObject germs = scene.CreateObject("germs");
        for (int i = 0; i < 4; i++)
        {
            Fixture.Box(scene, "germ" + i, new Vector3(2 * i, 0, 0), germs);
        }
        Fixture.Box(scene, "tool", new Vector3(10, 0, 0));
    });

    // Boxes a search is made with: over germ1 alone, touching germ1 and germ2 at their edges, over everything, none.
    private static readonly Bounds[] Probes =
    [
        new(new Vector3(1.8f, -0.2f, -1), new Vector3(2.2f, 0.2f, 1)),
        new(new Vector3(2.5f, -0.5f, -0.5f), new Vector3(3.5f, 0.5f, 0.5f)),
        new(new Vector3(-50, -50, -50), new Vector3(50, 50, 50)),
        Bounds.None,
    ];

    public static TheoryData<string> Changes =>
    [
        "a germ moves",
        "the group moves",
        "a germ's box grows",
        "a germ's box is moved off its centre",
        "a germ is destroyed",
        "a germ is destroyed and the frame ends",
        "a germ is switched off",
        "a germ's box is switched off",
        "a germ's box is destroyed",
        "a germ without a box joins",
        "a germ is put last",
        "the tool moves onto a germ",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_boxes_are_the_fresh_ones(string change)
    {
        using GameHost host = Germs();
        SceneObject germs = host.Find("germs");
        SceneObject germ1 = host.Find("germ1");
        var kept = new KeptBoxes<BoxCollider>();
        // Read once, so that every box is kept before the change.
        AssertFresh(kept, germs);

        switch (change)
        {
            case "a germ moves": germ1.LocalPosition = new Vector3(3, 1, 0); break;
            case "the group moves": germs.LocalPosition = new Vector3(0, 2, 0); break;
            case "a germ's box grows": germ1.Get<BoxCollider>().Size = new Vector3(3, 1, 1); break;
            case "a germ's box is moved off its centre": germ1.Get<BoxCollider>().Center = new Vector3(1, 0, 0); break;
            case "a germ is destroyed": host.Destroy(germ1); break;
            case "a germ is destroyed and the frame ends":
                host.Destroy(germ1);
                host.Step();
                break;
            case "a germ is switched off": germ1.SetActive(false); break;
            case "a germ's box is switched off": germ1.Get<BoxCollider>().Enabled = false; break;
            case "a germ's box is destroyed": host.Destroy(germ1.Get<BoxCollider>()); break;
            case "a germ without a box joins": host.Scene.CreateObject("bare", germs).LocalPosition = new Vector3(2, 0, 0); break;
            case "a germ is put last":
                germ1.SetParent(null);
                germ1.SetParent(germs);
                break;
            default: host.Find("tool").LocalPosition = new Vector3(2, 0, 0); break;
        }

        AssertFresh(kept, germs);
    }

    [Fact]
    public void Through_any_run_of_changes_and_frames_no_kept_box_is_stale()
    {
        using GameHost host = Germs();
        SceneObject germs = host.Find("germs");
        SceneObject tool = host.Find("tool");
        var kept = new KeptBoxes<BoxCollider>();
        var random = new Random(5);

        for (int step = 0; step < 600; step++)
        {
            List<SceneObject> all = [.. host.Scene.AllObjects().Where(o => o != germs && o.Name != "Main Camera" && !o.IsDestroyed)];
            SceneObject o = all.Count > 0 ? all[random.Next(all.Count)] : tool;
            float v = (float)(random.NextDouble() * 8) - 1;
            switch (random.Next(10))
            {
                case 0: o.LocalPosition = new Vector3(v, 0, 0); break;
                case 1: germs.LocalPosition = new Vector3(0, v / 4, 0); break;
                case 2: o.SetActive(!o.ActiveSelf); break;
                case 3: host.Destroy(o); break;
                case 4: host.Step(); break;
                case 5 when o.TryGet(out BoxCollider? box): box.Size = new Vector3(v); break;
                case 5: o.Add<BoxCollider>(); break;
                case 6 when o.TryGet(out BoxCollider? box): box.Enabled = !box.Enabled; break;
                case 6: o.SetParent(o.Parent == germs ? null : germs); break;
                case 7: o.Destroy<BoxCollider>(); break;
                case 8: Fixture.Box(host.Scene, "germ", new Vector3(v, 0, 0), random.Next(3) > 0 ? germs : null); break;
                default: o.RotateZ(v * 10); break;
            }
            // Read in some steps only, so that changes also pile up between reads.
            if (random.Next(3) > 0)
            {
                AssertFresh(kept, germs);
            }
        }
    }

    // A long row: laid along x, the x sides alone tell the boxes apart; stacked along y, every box passes on x and
    // only the rest of the test tells. Germs 0, 7, 8, 13 and 20 sit at the ends of runs of eight and in the tail.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 8)]
    [InlineData(false, 20)]
    [InlineData(true, 7)]
    [InlineData(true, 13)]
    [InlineData(true, 20)]
    public void A_search_over_a_long_row_stops_where_a_plain_walk_does(bool stacked, int under)
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject germs = scene.CreateObject("germs");
            for (int i = 0; i < 21; i++)
            {
                Fixture.Box(scene, "germ" + i, stacked ? new Vector3(0, 2 * i, 0) : new Vector3(2 * i, 0, 0), germs);
            }
        });
        SceneObject row = host.Find("germs");
        Vector3 centre = row.Child(under).Position;
        var kept = new KeptBoxes<BoxCollider>();
        Assert.Equal(21, kept.Of(row));
        for (int from = 0; from <= 21; from++)
        {
            Assert.Equal(from <= under ? under : 21, kept.Next(new Bounds(centre - new Vector3(0.2f), centre + new Vector3(0.2f)), from));
        }
        // A germ switched off in the middle of a run of eight is passed, the next touching one found.
        row.Child(under).SetActive(false);
        kept.Of(row);
        Assert.Equal(21, kept.Next(new Bounds(centre - new Vector3(0.2f), centre + new Vector3(0.2f)), 0));
        AssertFresh(kept, row);
    }

    /// <summary>Every child's kept collider and box are the fresh ones, and a search from every child stops where a plain walk does.</summary>
    private static void AssertFresh(KeptBoxes<BoxCollider> kept, SceneObject parent)
    {
        int count = kept.Of(parent);
        Assert.Equal(parent.ChildCount, count);
        for (int i = 0; i < count; i++)
        {
            BoxCollider? fresh = parent.Child(i).TryGet<BoxCollider>();
            Assert.Same(fresh, kept[i]);
            Assert.Equal(fresh?.Bounds ?? Bounds.None, kept.Box(i));
        }
        foreach (Bounds probe in Probes)
        {
            for (int from = 0; from <= count; from++)
            {
                int expected = from;
                while (expected < count && parent.Child(expected).TryGet<BoxCollider>() is { } box && !probe.Intersects(box.Bounds))
                {
                    expected++;
                }
                Assert.Equal(expected, kept.Next(probe, from));
            }
        }
    }
}
