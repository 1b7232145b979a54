/*
 * Checks the end of the playground scene and the naming of drop targets in the parking lot. The
 * playground test lands twenty items, cleans one germ group and then follows the car, the grass
 * and the stored flag along a single timeline. The parking lot test reads names after the first
 * step, when the renaming has been done.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.cleaning.school;

public class SchoolTests
{
    [Fact]
    public void The_playground_car_drives_off_a_second_after_the_group_end_and_the_grass_goes_when_it_arrives()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TestGame.Open("playground", preferences);
        host.Step();
        for (int k = 1; k <= 20; k++)
        {
            Lobby.Land(host, k);
        }
        host.RunFor(1.2);
        SceneObject car = host.Find("car");
        float carY = car.LocalPosition.Y;

        Lobby.Clean(host, "tool1", "playgroundgerms1");
        Assert.Single(host.Console.Lines, "cleaning flag1");
        // Counted from the clean, the car is still at X 30 after 0.95 seconds, the grass still
        // shows after 4.95, and by 5.05 the car has arrived and the grass is off. The "play" flag
        // follows within the next second.
        host.RunFor(0.95);
        Assert.Equal(30f, car.LocalPosition.X, 3);
        host.RunFor(4.0);
        Assert.True(host.Find("grass").Get<MeshRenderer>().Enabled);
        host.RunFor(0.1);

        Assert.Equal(-6.63f, car.LocalPosition.X, 3);
        Assert.Equal(carY, car.LocalPosition.Y);
        Assert.False(host.Find("grass").Get<MeshRenderer>().Enabled);
        Assert.False(preferences.HasKey("play"));
        host.RunFor(1.0);
        Assert.Equal(1, preferences.Saved["play"]);
    }

    [Fact]
    public void The_parking_lot_renames_its_drop_targets_and_leaves_its_bowl_items_as_named()
    {
        using GameHost host = TestGame.Open("parkinglot");
        host.Step();

        SceneObject targets = host.Find("POURINGColliders");
        Assert.Equal([.. Enumerable.Range(1, 9).Select(i => "bowl" + i)], targets.Children.Select(c => c.Name));
        // The target now called bowl5 still has its oilstain child, so renaming changes the name
        // and leaves the contents alone.
        Assert.Equal("oilstain", host.Find("bowl5").Child(0).Name);
        Lobby.Land(host, 1);
        Assert.True(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
    }
}
