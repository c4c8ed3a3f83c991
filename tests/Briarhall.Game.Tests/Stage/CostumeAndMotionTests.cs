/*
 * Runs the costume drivers, the stored costumes and a motion player on loaded models, and reads
 * the result from the model's parameters, where 1 means a piece is on and 0 that it is off. Slot
 * builds a scene with one model and the components under test, loads it and steps once. Tests then
 * reach the components through their static ins, so Slot has to run first. Changes reach the model
 * only on the next step, and stored preferences must be written before Slot because they are read
 * as the model starts.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Tests.Stage;

/// <summary>The costume drivers, motion players and stored costumes on real models, in a small scene.</summary>
public sealed class CostumeAndMotionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder is already filled when the
    /// game is created on it.
    /// </summary>
    private readonly string _resources = StageFixtures.Resources();
    private readonly TestGame _game;

    public CostumeAndMotionTests() => _game = new TestGame("http://127.0.0.1:9", resourceFolder: _resources);

    /// <summary>
    /// The game goes first, so it is no longer using the folder when that is deleted.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_resources, true);
    }

    /// <summary>
    /// The model is assigned before extra runs, so components added there find it in place. The
    /// slot is set inside the scene callback, which has run once the load and the step are done.
    /// </summary>
    private SceneObject Slot(string letter, string model, Action<SceneObject>? extra = null)
    {
        SceneObject? slot = null;
        _game.Host.RegisterScene("Slots", scene =>
        {
            slot = scene.CreateRoot(letter);
            var view = slot.AddComponent<ModelView>();
            view.Model = CharacterModel.LoadResource(_game.Host.Resources, model);
            extra?.Invoke(slot);
        });
        _game.Load("Slots");
        _game.Step();
        return slot!;
    }

    /// <summary>
    /// Ids are matched as spelt in the fixture, so "A_4_P" and "A_5_p" need their own letter case.
    /// An unknown id makes the test throw.
    /// </summary>
    private float Value(SceneObject slot, string id) => slot.GetComponent<ModelView>()!.Model!.FindParameter(id)!.Value;

    [Fact]
    public void The_story_costume_retries_in_upper_case_and_swaps_pieces_in_one_frame()
    {
        var slot = Slot("A", "tarrowin", s => s.AddComponent<A_CostumeLastUpdate>());
        var driver = A_CostumeLastUpdate.ins!;

        // The script names the costume without its ending. The fixture has no "A_4_p", so only the
        // second try, "A_4_P", finds a parameter.
        driver.ChangeCostume("A_4");
        _game.Step();
        Assert.Equal("A_4_P", driver.ParameterID);
        Assert.Equal(1, Value(slot, "A_4_P"));

        driver.ChangeCostume("A_5");
        _game.Step();
        // After a single step the old piece is off and the new one on, so no frame in between
        // shows both or neither.
        Assert.Equal(0, Value(slot, "A_4_P"));
        Assert.Equal(1, Value(slot, "A_5_p"));

        driver.OriginCostume("A_0");
        _game.Step();
        Assert.Equal(0, Value(slot, "A_5_p"));
        // The first step hides the piece and the second lets go of it, which is why before_costume
        // is checked only now.
        _game.Step();
        Assert.Null(driver.before_costume);
    }

    [Fact]
    public void A_hair_piece_stays_while_the_face_piece_is_driven_and_the_origin_hides_everything()
    {
        var slot = Slot("B", "quillbeck", s => s.AddComponent<B_CostumeLastUpdate>());
        var driver = B_CostumeLastUpdate.ins!;

        driver.ChangeAccessroy_hair_mymaid("B_2_h");
        _game.Step();
        driver.ChangeAccessroy_face_mymaid("B_3_f");
        _game.Step();
        Assert.Equal(1, Value(slot, "B_3_f"));
        // Only the face kind is driven now: the hair piece stays as it was put on.
        Assert.Equal(1, Value(slot, "B_2_h"));
        // The driver still holds the hair parameter, although only the face was changed last.
        Assert.Same(slot.GetComponent<ModelView>()!.Model!.FindParameter("B_2_h"), driver.before_hair);

        driver.ChangeCostume_mymaid("B_3_p");
        _game.Step();
        // The call names only the hair and face pieces, yet the costume B_3_p has to come off too.
        driver.ChangeOrigin_mymaid("B_2_h", "B_3_f");
        _game.Step();
        Assert.Equal(0, Value(slot, "B_3_p"));
        Assert.Equal(0, Value(slot, "B_2_h"));
        Assert.Equal(0, Value(slot, "B_3_f"));
        // FindId tells whether the model has the parameter, not whether it is worn: B_3_f is at 0
        // here and is still found.
        Assert.True(driver.FindId("B_3_f"));
        Assert.False(driver.FindId("B_9_f"));
    }

    [Fact]
    public void Stored_pieces_are_put_on_a_model_by_its_name_when_it_starts()
    {
        // The keys end in 2, the number that InitCostume works out for the quillbeck model. The
        // empty hair entry and the unknown face B_9_f must be passed over without stopping the
        // costume from being put on.
        _game.Host.Prefs.SetString("clothes_2", "B_3_p");
        _game.Host.Prefs.SetString("hair_2", "");
        _game.Host.Prefs.SetString("face_2", "B_9_f");
        var slot = Slot("B", "quillbeck", s => s.AddComponent<InitCostume>());
        _game.Step();
        Assert.Equal("2", InitCostume.ins!.ch);
        Assert.Equal(1, Value(slot, "B_3_p"));
        Assert.Equal(0, Value(slot, "B_2_h"));
    }

    /// <summary>
    /// A_1 puts a story piece on in place of the stored one. A_0 goes back to the origin, so no
    /// story piece is expected.
    /// </summary>
    [Theory]
    [InlineData("A_1", "A_1_p")]
    [InlineData("A_0", null)]
    public void A_story_costume_takes_off_the_wardrobe_costume_but_not_its_accessories(string line, string? shown)
    {
        _game.Host.Prefs.SetString("clothes_1", "A_5_p");
        _game.Host.Prefs.SetString("hair_1", "A_2_h");
        var slot = Slot("A", "tarrowin", s =>
        {
            s.AddComponent<A_CostumeLastUpdate>();
            s.AddComponent<InitCostume>();
        });
        _game.Step();
        Assert.Equal(1, Value(slot, "A_5_p"));

        // The ending "_0" selects the origin call, so "A_0" goes there and "A_1" goes to
        // ChangeCostume.
        if (line.EndsWith("_0", StringComparison.Ordinal))
        {
            A_CostumeLastUpdate.ins!.OriginCostume(line);
        }
        else
        {
            A_CostumeLastUpdate.ins!.ChangeCostume(line);
        }

        // Taking a piece off and letting go of it need two steps, so both are made before the
        // values are read.
        _game.Step();
        _game.Step();
        Assert.Equal(0, Value(slot, "A_5_p"));
        Assert.Equal(1, Value(slot, "A_2_h"));
        if (shown is not null)
        {
            Assert.Equal(1, Value(slot, shown));
        }

        // The gown the story puts on later shows, though it is the stored one.
        A_CostumeLastUpdate.ins.ChangeCostume("A_5");
        _game.Step();
        Assert.Equal(1, Value(slot, "A_5_p"));
    }

    [Fact]
    public void Motion_players_fall_back_to_the_standing_clip_and_slot_A_keeps_its_first_clip()
    {
        var a = Slot("A", "tarrowin", s =>
        {
            // Set while the scene is being built, so A/3 is the clip playing once the slot has
            // started.
            s.AddComponent<A_MotionPlayer>().Animation = MotionClip.LoadResource(_game.Host.Resources, "A/3");
        });
        var motion = a.GetComponent<ModelView>()!.Motion;
        Assert.Equal("A/3", motion.CurrentClip()!.Name);

        // The fixture has no clip A/9, so the player must fall back to A/1.
        A_MotionPlayer.ins!.ChangeMotion("A", "9");
        _game.Step();
        Assert.Equal("A/1", motion.CurrentClip()!.Name);
        Assert.Equal(MotionPriority.Normal, motion.CurrentPriority());

        // The change is asked for while the slot is inactive. A/3 does exist, so Animation still
        // being A/1 shows that the request was not taken up.
        a.SetActive(false);
        A_MotionPlayer.ins.ChangeMotion("A", "3");
        a.SetActive(true);
        Assert.Equal("A/1", A_MotionPlayer.ins.Animation!.Name);
    }
}
