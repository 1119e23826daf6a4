/*
 * Checks the view that front-ends read against the real world scene, built by WorldFixture, and
 * against scenes that lack its objects. Each test makes a view over a scene, drives the garage,
 * the animal or the scene itself, and reads the same view again, so the view has to follow changes
 * made after it was constructed. Where the garage, the animal or the whole scene is absent, the
 * view must fall back to false or null instead of throwing.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.garage;
using Game.player;
using Game.save;
using Game.Tests.World;

namespace Game.Tests.Core;

/// <summary>What a front-end reads of the real world scene through the game's one view of it.</summary>
public class GameStateViewTests
{
    /// <summary>
    /// Only the row with exactly 1 reads as Russian: 0.999 is not rounded up and 2 does not count
    /// as "at least 1".
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    [InlineData(0.999f, false)]
    public void The_language_follows_the_stored_value_by_the_language_rule(float stored, bool russian)
    {
        var prefs = new MemoryPrefs();
        // Stored before the world is built, so the scene already finds the value when it starts.
        prefs.SetFloat(PrefKeys.Language, stored);
        var world = new WorldFixture(prefs);
        Assert.Equal(russian, new GameStateView(world.Runtime.ActiveScene).Russian);
    }

    [Fact]
    public void The_view_follows_the_garage_opening_closing_and_changing_the_language()
    {
        var world = new WorldFixture();
        world.Run(0.1f);
        var view = new GameStateView(world.Runtime.ActiveScene);
        var garage = world.Object(SceneContract.GarageObject).GetComponent<menu_garage>()!;
        Assert.False(view.GarageOpen);
        Assert.False(view.GameDisplayHidden);

        garage.button_garage_enter();
        Assert.True(view.GarageOpen);
        // The garage hides the game's own display.
        Assert.True(view.GameDisplayHidden);
        garage.button_settings_change_lang_ru();
        Assert.True(view.Russian);
        garage.button_settings_change_lang_en();
        Assert.False(view.Russian);

        garage.button_back();
        Assert.False(view.GarageOpen);
        Assert.False(view.GameDisplayHidden);
    }

    [Fact]
    public void Opening_the_garage_settings_shows_the_settings_panel_of_an_open_garage()
    {
        var world = new WorldFixture();
        world.Run(0.1f);
        var view = new GameStateView(world.Runtime.ActiveScene);
        // Called while the garage is still closed, so this one call has to open it and also swap
        // the main panel for the settings panel.
        view.OpenGarageSettings();
        Assert.True(view.GarageOpen);
        Assert.True(world.Object("ui_panel_setting").ActiveSelf);
        Assert.False(world.Object("ui_panel_main").ActiveSelf);
    }

    [Fact]
    public void The_animal_and_the_follow_cameras_pivot_are_read_where_they_are_now()
    {
        var world = new WorldFixture();
        world.Run(0.5f);
        var view = new GameStateView(world.Runtime.ActiveScene);
        var player = world.Object(SceneContract.PlayerObject).Transform;
        var camera = world.Object(SceneContract.MainCamera);
        var follow = camera.GetComponent<cabina_camera>()!;

        Assert.Same(camera, view.FollowCamera);
        Assert.Equal((player.Position, player.EulerAngles.Y), view.Player);
        Assert.Equal(follow.target!.Position + new Vector3(0f, follow.look_height, 0f), view.CameraPivot);

        // No step runs between this move and the reads below, so a view that kept the position
        // from the last step would fail.
        player.Position += new Vector3(3f, 0f, -2f);
        Assert.Equal(player.Position, view.Player!.Value.Position);
        Assert.Equal(follow.target.Position + new Vector3(0f, follow.look_height, 0f), view.CameraPivot);
    }

    [Fact]
    public void A_scene_without_the_worlds_objects_reads_as_english_closed_and_empty()
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        var def = new SceneDefinition(50, "bare", s => s.CreateObject("something"));
        runtime.Scenes.Register(def);
        runtime.Start(def);
        // Two kinds of absence: a running scene that holds one unrelated object, and no scene at
        // all.
        foreach (var view in new[] { new GameStateView(runtime.ActiveScene), new GameStateView(null) })
        {
            Assert.False(view.Russian);
            Assert.False(view.GarageOpen);
            Assert.False(view.GameDisplayHidden);
            Assert.Null(view.Player);
            Assert.Null(view.FollowCamera);
            Assert.Null(view.CameraPivot);
            // Nothing is asserted after it: the call passes by not throwing when there is no
            // garage to open.
            view.OpenGarageSettings();
        }
    }

    [Fact]
    public void A_destroyed_animal_or_garage_reads_as_gone()
    {
        var world = new WorldFixture();
        world.Run(0.1f);
        var view = new GameStateView(world.Runtime.ActiveScene);
        // Russian is switched on first so that the false read after the destruction comes from the
        // garage being gone, not from a language that was English all along.
        world.Object(SceneContract.GarageObject).GetComponent<menu_garage>()!.button_settings_change_lang_ru();
        Assert.True(view.Russian);
        var scene = world.Runtime.ActiveScene!;
        scene.Destroy(world.Object(SceneContract.PlayerObject));
        scene.Destroy(world.Object(SceneContract.GarageObject));
        // The view is read after one step has run, so nothing here settles what it gives between
        // Destroy and that step.
        world.Run(1f / 60f);
        Assert.Null(view.Player);
        Assert.Null(view.CameraPivot);
        Assert.False(view.Russian);
        Assert.False(view.GarageOpen);
    }
}
