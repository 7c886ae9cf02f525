using System.Collections;

namespace Varnicle.Game.Tests.World;

public sealed class BackpackTests
{
    /// <summary>
    /// The backpack starts with the item "Play". Using it up first leaves the backpack empty, so
    /// later counts and shown items come from the test alone.
    /// </summary>
    private static SchoolRig Playing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        return rig;
    }

    private static void Open(SchoolRig rig) => rig.Host.Press(Key.I);

    /// <summary>
    /// Buttons are numbered by place in the catalogue, not by order of pickup: "usb", the fifth
    /// entry, is Item4. A name missing from the catalogue gives Item-1, a path that matches no
    /// button.
    /// </summary>
    private static string ButtonOf(string item) => $"BackpackCanvas/Panel/Item{Array.FindIndex(SchoolScene.Catalogue, c => c.Name == item)}";

    [Fact]
    public void The_backpack_shows_one_button_per_carried_item_with_its_icon_and_closes_again()
    {
        var rig = Playing();
        rig.Backpack.AddBackpackItem("usb");
        rig.Backpack.AddBackpackItem("key");
        Open(rig);
        Assert.True(rig.Host.IsShown("BackpackCanvas/Panel/Title"));
        Assert.False(rig.Host.IsShown("MainCanvas"));
        // "usb" was added first yet "key" is shown first: the buttons keep their own order,
        // whatever the order of pickup.
        Assert.Equal(["key", "usb"], rig.ShownItems());
        Assert.Equal("icon_usb", rig.Host.Get(ButtonOf("usb") + "/Item").GetComponent<Image>()!.Sprite!.Texture);

        rig.Host.Press(Key.I);
        Assert.False(rig.Host.IsShown("BackpackCanvas"));
        Assert.True(rig.Host.IsShown("MainCanvas/Backpack"));
    }

    [Fact]
    public void The_third_shown_button_uses_the_third_carried_item_whatever_its_place_among_the_buttons()
    {
        var rig = Playing();

        // The catalogue puts "usb" last, so its button is the fifth.
        var usb = rig.Backpack.items.Single(i => i.name == "usb");
        rig.Backpack.items.Remove(usb);
        rig.Backpack.items.Add(usb);
        bool atComputer = true;
        // Answers that the player is at the computer, which the usb needs to have an effect.
        rig.Backpack.pCAreaInteraction = () => atComputer;
        foreach (var item in new[] { "key", "phone", "usb" })
        {
            rig.Backpack.AddBackpackItem(item);
        }

        Open(rig);
        Assert.True(rig.Host.IsShown("BackpackCanvas/Panel/Item4"));
        // The three carried items sit behind buttons 0, 1 and 4. Taking the button number as an
        // index into this list would go wrong for Item4, as the list ends at index 2.
        Assert.Equal(["key", "phone", "usb"], rig.Backpack.backpackItems);

        // The second shown button is the phone: with no mission it does nothing and the panel stays.
        rig.Host.Click("BackpackCanvas/Panel/Item1");
        Assert.True(rig.Host.IsShown("BackpackCanvas/Panel"));

        rig.Host.Click("BackpackCanvas/Panel/Item4");
        Assert.False(rig.Host.IsShown("BackpackCanvas/Panel"));
        Assert.True(rig.Backpack.isBackpackItems["usb"]);
    }

    [Fact]
    public void The_phone_is_handed_over_only_during_its_mission_and_only_while_the_classmate_is_quiet()
    {
        var rig = Playing();
        rig.Backpack.AddBackpackItem("phone");
        Open(rig);
        string phone = ButtonOf("phone");

        // Mission 3 asks for the grades, so a click on the phone must leave it carried.
        rig.Interaction.mission = 3;
        rig.Host.Click(phone);
        Assert.True(rig.Host.IsShown(phone));
        Assert.True(rig.Backpack.isBackpackItems["phone"]);

        rig.Interaction.mission = 2;
        var talking = rig.Host.Get("School/Classmates/Anna/ChatBubble");
        talking.SetActive(true);
        // The mission is now the right one, so only the active bubble can hold the phone back. The
        // same click succeeds once the bubble is hidden.
        rig.Interaction.classmateBubble = talking;
        rig.Host.Click(phone);
        Assert.True(rig.Backpack.isBackpackItems["phone"]);

        talking.SetActive(false);
        rig.Host.Click(phone);
        Assert.False(rig.Host.IsShown(phone));
        Assert.False(rig.Backpack.isBackpackItems["phone"]);
        Assert.Equal("0", rig.Host.TextOf("MainCanvas/Backpack/Count"));
        // The item leaves the backpack at the click, but the canvas closes after a short delay,
        // which 0.65 seconds covers.
        rig.Host.StepSeconds(0.65);
        Assert.False(rig.Host.IsShown("BackpackCanvas"));
        Assert.True(rig.Host.IsShown("MainCanvas/AButton"));
    }

    [Fact]
    public void The_key_works_only_at_the_principals_door_where_it_asks_for_a_code_question()
    {
        var rig = Playing();
        // Reads the server's log anew at each call, so the same function shows first that nothing
        // was asked and later what was.
        List<string?> Asked() => [.. rig.Server.Sent.Where(r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal)).Select(r => r.Field("typePost"))];
        rig.Backpack.AddBackpackItem("key");
        Open(rig);
        rig.Host.Click(ButtonOf("key"));
        rig.Host.StepSeconds(2);
        Assert.True(rig.Host.IsShown("BackpackCanvas/Panel"));
        Assert.Empty(Asked());
        rig.Host.Press(Key.I);

        var door = rig.Door(ChangeArea.PrincipalDoorName);
        // A point 0.6 below the door's centre lies inside its trigger, as the next check confirms.
        rig.PlaceAt(door.Position2D - new System.Numerics.Vector2(0, 0.6f));
        Assert.True(door.GetComponent<ChangeArea>()!.triggeredDoor);
        Open(rig);
        rig.Host.Click(ButtonOf("key"));
        rig.Host.StepSeconds(0.65);
        Assert.False(rig.Host.IsShown("BackpackCanvas"));
        // Two delays follow one another: after 0.65 seconds the backpack has closed but no
        // question is sent, and after 0.65 more the request is out. The key is still carried
        // afterwards.
        Assert.Empty(Asked());
        rig.Host.StepSeconds(0.65);
        Assert.Equal(["qprint"], Asked());
        Assert.True(rig.Backpack.isBackpackItems["key"]);
    }

    [Fact]
    public void The_counter_counts_the_items_carried_even_when_one_is_added_twice()
    {
        // "Play" is not used up here, so the counter starts at 1. Adding "key" twice gives 2, not
        // 3, and removing a phone that is not carried changes nothing.
        var rig = SchoolRig.Start();
        Assert.Equal("1", rig.Host.TextOf("MainCanvas/Backpack/Count"));
        rig.Backpack.AddBackpackItem("key");
        rig.Backpack.AddBackpackItem("key");
        Assert.Equal("2", rig.Host.TextOf("MainCanvas/Backpack/Count"));
        rig.Backpack.RemoveBackpackItem("phone");
        Assert.Equal("2", rig.Host.TextOf("MainCanvas/Backpack/Count"));
        Open(rig);
        Assert.Equal(["key", "Play"], rig.ShownItems());
    }

    [Theory]
    [InlineData(2, "phone", "Yes, I have it. Wait to give it to you...", true)]
    [InlineData(3, "grades", "Yes, I have them. Wait to give it to you...", true)]
    [InlineData(2, "", "Sorry, but I didn't find it.", false)]
    [InlineData(3, "phone", "Sorry, but I didn't find it.", false)]
    public void Back_at_the_classmate_the_player_says_whether_he_has_the_item(int mission, string carried, string line, bool staysStopped)
    {
        var rig = Playing();
        if (carried.Length > 0)
        {
            rig.Backpack.AddBackpackItem(carried);
        }

        rig.Interaction.mission = mission;
        // The player is stopped beforehand, so that the cases without the item prove that he is
        // released.
        rig.Interaction.StopPlayerMovement();
        rig.Backpack.GiveBackpackItemMessage();
        Assert.Equal(line, rig.PlayerLine());
        // Just past three seconds, when a player without the item may move again. The next step
        // takes off 3, which ends 0.05 seconds after the line's reading time.
        rig.Host.StepSeconds(3.05);
        Assert.Equal(staysStopped, rig.Movement.pausePlayer);

        // The line stays until it has been read.
        rig.Host.StepSeconds(ChatBubble.LineTimeOf(line, GameSettings.Of(rig.Host.Services)) - 3);
        Assert.Equal("", rig.PlayerLine());
    }

    [Fact]
    public void Outside_missions_2_and_3_the_classmate_hears_nothing_about_items()
    {
        var rig = Playing();
        rig.Interaction.mission = 1;
        rig.Backpack.GiveBackpackItemMessage();
        Assert.Equal("", rig.PlayerLine());
    }
}
