/*
 * Runs the farm for stretches of game time and samples what moves: flying eggs, the egg balance
 * text, hen scale, cloud position and eyelids. Timing comes from Host.Frames and Host.RunSeconds,
 * so waits are counted in simulated frames. Motion.SetReduced switches the idle movement off and
 * on while a farm is running, and the tests compare values taken before and after the switch.
 */
using System.Numerics;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Farm;

/// <summary>Feedback to actions and idle motion on the farm.</summary>
public sealed class MotionTests : FarmTest
{
    [Fact]
    public void Pressing_a_laying_hen_sends_its_eggs_flying_and_the_counter_counts_up_to_the_new_balance()
    {
        // The reply carries the new balance: 124 at the start plus the 6 eggs laid makes 130.
        Server.On("POST", "/api/me/chickens/5/harvest", 200, FarmBodies.Harvested(5, 2, 0, 0, coins: 77, eggs: 130));
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 6))), eggs: 124);
        var counter = TestHost.Find("UICanvas/TopPanel/Eggs/EggsCount").GetComponent<Text>()!;
        Host.Game.SetEggsCountTo(124);

        PressCell(0, 0);
        Host.Frames();

        var flying = Flights.Instance!.Eggs.Where(e => e.GameObject.ActiveSelf).ToList();
        Assert.Equal(Flights.MostPerFlight, flying.Count);
        // The text must not jump to the final value as soon as the reply arrives.
        Assert.NotEqual("130", counter.Value);
        // Waits for the flight and the count together, plus half a second of margin, after which
        // the eggs must be inactive again.
        Host.RunSeconds(TopPanel.CountSeconds + Flights.Seconds + 0.5);
        Assert.Equal("130", counter.Value);
        Assert.All(Flights.Instance.Eggs, e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void Reduced_motion_stills_the_hens_and_clouds_and_lifting_it_brings_them_back()
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 0)), FarmBodies.Cell(3, 1, 0, FarmBodies.Chicken(6, 2, eggs: 0))));
        var hens = new[] { CellAt(0, 0).Chicken!.Transform, CellAt(1, 0).Chicken!.Transform };
        var cloud = TestHost.Find("Sky/Cloud0").Transform;
        var cloudAt = cloud.LocalPosition.X;

        Host.RunSeconds(1.3);
        Assert.NotEqual(hens[0].LocalScale, hens[1].LocalScale); // out of step
        Assert.NotEqual(cloudAt, cloud.LocalPosition.X);

        Motion.SetReduced(true);
        Host.Frames();
        // Scale returns to exactly one within a frame, so no hen freezes halfway through a
        // movement.
        Assert.All(hens, h => Assert.Equal(Vector3.One, h.LocalScale));
        // Clouds stop where they are instead of going back, so the reference position is taken
        // after the switch.
        var still = cloud.LocalPosition.X;
        Host.RunSeconds(2);
        Assert.All(hens, h => Assert.Equal(Vector3.One, h.LocalScale));
        Assert.Equal(still, cloud.LocalPosition.X);
        Assert.Equal(1, PlayerPrefs.GetInt(Motion.ReducedKey));

        Motion.SetReduced(false);
        Host.RunSeconds(1);
        Assert.NotEqual(Vector3.One, hens[0].LocalScale);
        Assert.NotEqual(still, cloud.LocalPosition.X);
    }

    [Fact]
    public void Hens_blink_briefly_at_their_own_moments_and_not_at_all_under_reduced_motion()
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 0)), FarmBodies.Cell(3, 1, 0, FarmBodies.Chicken(6, 2, eggs: 0))));
        var lids = new[] { CellAt(0, 0), CellAt(1, 0) }.Select(c => c.Chicken!.Transform.Find("Eyelid")!.GameObject).ToArray();
        var shutFrames = new int[2];
        var blinks = new int[2];
        var longest = new int[2];
        var run = new int[2];
        var together = 0;
        // Twenty seconds are stepped frame by frame, because a blink is too short to be caught by
        // checks between longer runs.
        for (var frame = 0; frame < 20 / TestHost.FrameSeconds; frame++)
        {
            Host.Frames();
            for (var i = 0; i < 2; i++)
            {
                if (!lids[i].ActiveSelf) { run[i] = 0; continue; }
                // The run is zero only on the first shut frame, so a blink of three frames adds 1
                // to blinks but 3 to shutFrames.
                if (run[i]++ == 0) blinks[i]++;
                shutFrames[i]++;
                longest[i] = Math.Max(longest[i], run[i]);
            }
            if (lids[0].ActiveSelf && lids[1].ActiveSelf) together++;
        }
        for (var i = 0; i < 2; i++)
        {
            Assert.InRange(blinks[i], 4, 10);
            Assert.True(longest[i] * TestHost.FrameSeconds <= 0.25, $"hen {i} kept its eye shut {longest[i]} frames");
        }
        // Blinks may overlap by chance; hens in step would make this count equal the smaller total
        // of shut frames.
        Assert.True(together < shutFrames.Min(), "the hens blink in step");

        Motion.SetReduced(true);
        Host.Frames();
        // Four or more blinks in twenty seconds means one every five seconds or less on average,
        // so eight seconds without any is a fair check.
        Host.RunSeconds(8);
        Assert.All(lids, l => Assert.False(l.ActiveSelf));
    }
}
