/*
 * Starts the school scene without a window through SchoolRig and checks what the player would see
 * and be able to do there. Each test builds its own rig, so no state passes from one to another.
 * The tests that walk, switch the sound or go to the menu call UsePlay first, because the
 * introduction is open until then. Input goes in through the rig's host, which is then stepped so
 * that the scene can react, and results are read back from scene objects by path, from components
 * or from saved preferences.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Scenes;

public sealed class SchoolSceneTests
{
    [Fact]
    public void The_school_opens_on_the_introduction_with_only_the_backpack_and_play_reveals_the_controls()
    {
        var rig = SchoolRig.Start();
        var host = rig.Host;
        Assert.True(host.IsShown("IntroductionCanvas/Panel/Text"));
        Assert.Contains("press E or B to search", host.TextOf("IntroductionCanvas/Panel/Text"), StringComparison.Ordinal);
        Assert.Contains("\"Play\"", host.TextOf("IntroductionCanvas/Panel/Text"), StringComparison.Ordinal);
        // The filter takes direct children of the main canvas, so the backpack's own Count label,
        // one level deeper, does not appear in the expected list.
        var shownControls = host.ShownObjects(o => o.Parent?.Name == MainPanelPrefab.CanvasName);
        Assert.Equal(["MainCanvas/Backpack"], shownControls);
        Assert.Equal("1", host.TextOf("MainCanvas/Backpack/Count"));
        Assert.Equal("Corridor", rig.ActiveArea);

        rig.UsePlay();
        Assert.False(host.IsShown("IntroductionCanvas/Panel"));
        Assert.False(host.IsShown("BackpackCanvas/Panel"));
        foreach (var control in new[] { "AButton", "BButton", "Phone", "Sound", "Menu", "ProximityMeter", "Arrows/LeftButton" })
        {
            Assert.True(host.IsShown("MainCanvas/" + control), control + " is not shown");
        }

        // No mission yet: the mission label and the end-mission button are hidden again at once.
        host.Step();
        Assert.False(host.IsShown("MainCanvas/MissionText"));
        Assert.False(host.IsShown("MainCanvas/EndMission"));
        Assert.Equal("0", host.TextOf("MainCanvas/Backpack/Count"));

        // Every picture the school uses was found in the content folder.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal) || l.Contains("no tile named", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AButton", "A")]
    [InlineData("BButton", "B")]
    [InlineData("Backpack", "I")]
    [InlineData("Phone", "P")]
    [InlineData("Sound", "M")]
    [InlineData("Menu", "Q")]
    [InlineData("EndMission", "X")]
    public void Every_main_panel_button_shows_the_key_that_presses_it(string button, string key)
    {
        // UsePlay is not called: Get and TextOf reach controls that are still hidden. The label
        // and the working shortcut are compared with the same letter, so changing one without the
        // other fails.
        var rig = SchoolRig.Start();
        Assert.Equal(key, rig.Host.TextOf($"MainCanvas/{button}/Key/Text"));
        Assert.Equal(key, rig.Host.Get($"MainCanvas/{button}").GetComponent<KeyShortcut>()!.key.ToString());
    }

    [Fact]
    public void The_sound_key_switches_the_players_sound_and_the_buttons_icon_and_back()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var sound = rig.Player.GetComponent<AudioSource>()!;
        var icon = rig.Host.Get("MainCanvas/Sound/Icon").GetComponent<Image>()!;
        rig.Host.Press(Key.M);
        rig.Host.Step();
        Assert.False(sound.Enabled);
        Assert.Equal("icon_sound_off", icon.Sprite!.Texture);
        // The key turned the sound off and the click turns it on again, so both ways in must drive
        // the same state and the same icon.
        rig.Host.Click("MainCanvas/Sound");
        Assert.True(sound.Enabled);
        Assert.Equal("icon_sound_on", icon.Sprite!.Texture);
    }

    [Fact]
    public void The_menu_button_remembers_the_way_back_and_loads_the_menu_while_escape_does_nothing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        rig.Host.Press(Key.Escape);
        rig.Host.Step(2);
        Assert.Equal(SceneNames.School, rig.Host.Scene.Name);
        Assert.False(rig.Host.Services.Preferences.HasKey("BackSchoolButton"));

        // An empty builder is enough for the menu scene, since the test looks at the loaded
        // scene's name and not at its contents.
        rig.Host.Manager.Register(SceneNames.Menu, _ => { });
        rig.Host.Press(Key.Q);
        rig.Host.Step(2);
        Assert.Equal(1, rig.Host.Services.Preferences.GetInt("BackSchoolButton"));
        Assert.Equal(SceneNames.Menu, rig.Host.Scene.Name);
    }

    [Fact]
    public void A_classmate_stands_with_the_neutral_marker_and_a_hidden_bubble_and_glances_around()
    {
        var rig = SchoolRig.Start();
        var anna = rig.Classmate("Anna");
        Assert.Equal(ClassmatePrefab.Tag, anna.GameObject.Tag);
        Assert.False(anna.GameObject.Find("ChatBubble")!.ActiveSelf);
        // Of the seven mood markers the fourth, index 3, is the neutral one; exactly that one may
        // be active.
        Assert.Equal([false, false, false, true, false, false, false], anna.moodObjects.Select(m => m!.ActiveSelf));
        var idle = anna.GetComponent<ClassmateIdle>()!;
        var facings = new HashSet<int>();
        // Ten samples a second apart go into a set, so repeats and order do not matter: each of
        // the facings 0, 1 and 2 must turn up at least once, and no other.
        for (int i = 0; i < 10; i++)
        {
            rig.Host.StepSeconds(1);
            facings.Add(idle.Facing);
        }

        Assert.Equal([0, 1, 2], facings.Order());
    }

    [Fact]
    public void Walking_through_a_door_and_back_switches_the_camera_each_way()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        Assert.True(rig.WalkThrough(rig.Door("Door_ClassroomA")));
        Assert.Equal("ClassroomA", rig.ActiveArea);
        Assert.Equal(rig.Host.Get("School/Targets/ClassroomA_Entry").Position2D, rig.Player.Position2D);

        Assert.True(rig.WalkThrough(rig.Door("Exit_ClassroomA")));
        Assert.Equal("Corridor", rig.ActiveArea);
        Assert.Equal(rig.Host.Get("School/Targets/Corridor_FromClassroomA").Position2D, rig.Player.Position2D);
        // After two switches exactly one camera may be enabled; one left on by a door would make
        // this fail.
        Assert.Single(rig.Host.Scene.AllComponents.OfType<Camera>(), c => c.IsActiveAndEnabled);
    }

    [Fact]
    public void The_camera_follows_the_player_along_the_corridor_but_stays_inside_it()
    {
        var rig = SchoolRig.Start();
        var camera = Camera.Main(rig.Host.Scene)!;
        rig.PlaceAt(new Vector2(3, 4));
        rig.Host.Step();
        float left = camera.GameObject.Position.X;
        rig.PlaceAt(new Vector2(22, 4));
        rig.Host.Step();
        Assert.Equal(22f, camera.GameObject.Position.X, 0.01f);
        // The corridor begins at x = 0, and half the view's width is the orthographic size times
        // the aspect. With a half width of 8, a camera centred on the player at x = 3 would show
        // from -5, so it has to stop at 8.
        Assert.True(left - (camera.OrthographicSize * camera.Aspect) >= -0.01f, "The view left the corridor on the left.");
    }
}
