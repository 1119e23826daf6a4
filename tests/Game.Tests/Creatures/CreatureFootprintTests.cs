/*
 * Places a creature by hand in the river and then on the bank, raises its step events directly and
 * compares the number of footprints in the scene.
 */
using System.Numerics;
using Game.creatures;
using Game.Tests.Feedback;
using Game.world.terrain;

namespace Game.Tests.Creatures;

public class CreatureFootprintTests
{
    /// <summary>
    /// Destroyed and inactive prints are left out, so the count covers only those in use.
    /// </summary>
    private static int Prints(FeedbackWorld w) => w.Scene.Objects.Count(o => o.Name == "creature_footprint" && !o.IsDestroyed && o.ActiveSelf);

    [Fact]
    public void A_creature_wading_leaves_no_prints_on_the_water_and_on_the_bank_it_does()
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", 30f, 0f);
        w.World.Run(0.1f);
        var feet = hare.Animator_enemy!.GetComponent<AI_sounds>()!;
        int before = Prints(w);

        float z = 100f;
        float x = WorldMap.RiverCenter(z);
        Assert.True(WorldMap.UnderWater(x, z));
        hare.Transform.Position = new Vector3(x, WorldMap.GroundHeight(x, z) + 0.4f, z);
        feet.Step_FL_event();
        feet.Step_RR_event();
        w.World.Run(1f / 60f);
        Assert.Equal(before, Prints(w));

        // Measured from the river's centre line, this lies 8 units outside the river zone.
        float bank = x + WorldMap.RiverZoneHalfWidth + 8f;
        hare.Transform.Position = new Vector3(bank, WorldMap.GroundHeight(bank, z) + 0.4f, z);
        feet.Step_FL_event();
        w.World.Run(1f / 60f);
        Assert.Equal(before + 1, Prints(w));
    }
}
