/*
 * Checks that a physics pendulum follows a moving parameter, comes to rest and stays finite after
 * a very long step. The fixture model gets an extra parameter and a physics entry, and a motion
 * then moves the pendulum's input.
 */
using System.Text.Json.Nodes;
using Briarhall.Platform.Models;

namespace Briarhall.Platform.Tests.Models;

public sealed class PhysicsTests
{
    [Fact]
    public void PendulumSwingsWhenItsPivotMovesAndSettlesWhenItStops()
    {
        var json = ModelFixtures.ModelJson();
        // The fixture has no physics. Sway is added as the output, with a range wide enough to
        // show a swing, and Q drives it.
        json["parameters"]!.AsArray().Add(JsonNode.Parse("""{ "id": "Sway", "min": -30, "max": 30, "default": 0 }"""));
        json["physics"] = JsonNode.Parse("""[ { "output": "Sway", "inputs": [ { "parameter": "Q", "weight": 40 } ], "length": 100, "damping": 4, "scale": 1 } ]""");
        var model = CharacterModel.Load(ModelFixtures.Bytes(json), ModelFixtures.Atlas());
        var view = new ModelView { Model = model };
        view.Idle.Blink = false;
        // Q runs from 0 to 1 in 0.3 seconds and then holds until 4, so the pivot first jerks and
        // then stands still.
        view.Motion.Play(MotionClip.Parse("turn", """
            { "format": 1, "duration": 4, "fadeIn": 0, "fadeOut": 0,
              "curves": [ { "parameter": "Q", "points": [[0, 0], [0.3, 1], [4, 1]] } ] }
            """), 0, MotionPriority.Normal, loop: false);

        var swing = 0f;
        // Half a second covers the whole movement of Q. The largest deflection is kept because the
        // swing may already have turned back by the last frame.
        for (var i = 0; i < 30; i++)
        {
            view.AnimationStep(1.0 / 60);
            swing = Math.Max(swing, Math.Abs(model.FindParameter("Sway")!.Value));
        }

        Assert.True(swing > 3, $"swing {swing}");
        // Three more seconds end at 3.5, while the clip still holds Q, so Sway returns by damping
        // alone.
        for (var i = 0; i < 60 * 3; i++)
        {
            view.AnimationStep(1.0 / 60);
        }

        Assert.InRange(model.FindParameter("Sway")!.Value, -0.5f, 0.5f);

        // A long stall (a hitch of the frame clock) does not blow the pendulum up.
        view.AnimationStep(2.0);
        Assert.True(float.IsFinite(model.FindParameter("Sway")!.Value));
    }
}
