/*
 * Guards the cost of per-frame work: after a short warm-up, a thousand rounds of name lookups and
 * box overlap checks, plus one whole frame, must allocate zero bytes. The class joins the shared
 * allocation-measuring collection.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Platform.Tests;

[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class CostTests
{
    [Fact]
    public void Lookups_by_name_bounds_reads_and_steady_frames_allocate_nothing()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject germs = scene.CreateObject("SCENE GERMS");
            for (int i = 0; i < 50; i++)
            {
                Fixture.Box(scene, $"germ{i}", new Vector3(i, 0, 0), germs).Add<Idle>();
            }
            // Shares its name with a box under the group but stands right on germ0. The lookup
            // must return the earlier one at x 7, which misses germ0, so a single hit would mean
            // the wrong box was found.
            Fixture.Box(scene, "germ7", Vector3.Zero);
        });
        host.RunFor(0.1);
        BoxCollider tip = host.Find("germ0").Get<BoxCollider>();

        int hits = 0;
        long allocated = ThreadAllocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                if (host.TryFind("germ7", out SceneObject? germ) && germ.Get<BoxCollider>().Overlaps(tip))
                {
                    hits++;
                }
                host.TryFind("not there", out _);
            }
            host.Step();
        });

        Assert.Equal(0, hits);
        Assert.Equal(0, allocated);
    }

    public sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }
}
