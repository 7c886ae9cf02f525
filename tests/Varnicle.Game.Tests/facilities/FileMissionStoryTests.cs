/*
 * Follows Ben's file errand in one long story: finding the USB stick, moving the file at the
 * computer, then deleting it once he has changed his mind. Progress is kept in the player's
 * mission and missionPart, which go from 5 to (7, 0), through parts 1 and 2, and back to (0, 0),
 * so each stage depends on the one before. Answers come from a real server on its own clock, so
 * their results are awaited with school.Until, while fixed steps cover delays in game time.
 */
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Facilities;

/// <summary>The file missions played from Ben's request to the deleted file, against the real bundled game server.</summary>
public sealed class FileMissionStoryTests
{
    [Fact]
    public async Task Ben_gets_his_file_moved_from_the_USB_stick_then_changes_his_mind_and_has_it_deleted()
    {
        // Fixes the mission drawn, so that Ben asks for the USB errand.
        await using var school = await BundledSchool.StartAsync(new RangeRandom().Missions(5));
        var story = school.Begin();
        var pc = new ComputerSteps(story);
        story.HearRequest("Clara");
        // This refusal is where the -1 among the stored moods at the end comes from.
        story.Refuse();
        story.HearRequest("Ben");
        Assert.Equal("Find the usb stick first, of course. ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Ben"));
        story.PressB();
        Assert.Equal(5, story.Player.mission);

        // Without the stick the computer only gets the player's remark.
        pc.Arrive();
        Assert.Equal(PCAreaInteraction.NoUsbLine, story.PlayerSays());
        Assert.False(pc.Pc.triggeredPc);
        // Lets any late reaction show itself before checking that no question came.
        story.Host.StepSeconds(4.1);
        Assert.False(school.Host.IsShown(MissionStory.TaskPanel));
        pc.Leave();

        // Looks up the place that holds the stick, so the story works wherever it was put.
        var spot = story.Rig.Items.placeSchoolItems.First(p => p.Value == BackpackManager.UsbItem).Key;
        story.Search(spot.Name);
        Assert.Equal("You've found the usb stick!", story.PlayerSays());
        story.Host.StepSeconds(2.1);

        // With it: a code question, then the stick goes in, then "Files" moves the file.
        pc.Arrive();
        Assert.True(pc.Pc.triggeredPc);
        school.AnswerRight();
        school.Until(() => pc.MessageShown == "Please, insert usb stick.", "the computer asks for the stick");
        Assert.Equal([MainPanelPrefab.BackpackName], pc.MainPanelShown());
        Assert.True(school.Host.IsShown(ComputerSteps.Desktop + "/Usb"));

        pc.UseUsb();
        school.AnswerRight();
        school.Until(() => pc.MessageShown == "USB successfully inserted!", "the stick is in");
        // Files stays locked while the message shows, and opens once it has gone, within 1.6
        // seconds.
        Assert.False(pc.FilesUsable);
        story.Host.StepSeconds(1.6);
        Assert.Equal("", pc.MessageShown);
        Assert.True(pc.FilesUsable);

        pc.ClickFiles();
        school.AnswerRight();
        school.Until(() => pc.MessageShown == "USB file successfully moved to Files folder!", "the file is moved");
        Assert.True(school.Host.IsShown(ComputerSteps.Desktop + "/Folder"));
        school.Until(() => story.Says("Ben") == "Thank you very much!", "Ben thanks the player");
        story.Host.StepSeconds(3.1);
        Assert.False(pc.ScreenShown);
        // The first set is the least that must show; further controls on the panel do not fail the
        // check.
        Assert.Superset(new HashSet<string> { "AButton", "BButton", MainPanelPrefab.BackpackName, MainPanelPrefab.PhoneName, "Sound", "Menu" }, pc.MainPanelShown().ToHashSet());
        school.Until(() => story.Mood("Ben").moodNow == 1, "Ben's mood rises");
        // Moving the file does not end the errand: mission 7 at part 0 is its second half, waiting
        // for the student to meet Ben.
        Assert.Equal((7, 0), (story.Player.mission, story.Player.missionPart));

        // The label says what to do now; until Ben asks for anything there is nothing to give up.
        Assert.Equal("Go back to Ben.", story.MissionLabel);
        Assert.False(story.GiveUpShown);

        // Ben changes his mind on the way out and asks for the deletion on the way back.
        story.Meet("Ben");
        story.StepBackFrom("Ben");
        story.Host.StepSeconds(1);
        Assert.Equal("Well... I changed my mind, this file is pretty important for me.", story.Says("Ben"));
        Assert.Equal(1, story.Player.missionPart);
        Assert.Equal("Talk to Ben again.", story.MissionLabel);
        Assert.False(story.GiveUpShown);
        // In part 1 Ben has not yet asked for the deletion, so the computer must neither ask a
        // question nor count as triggered.
        pc.Arrive();
        Assert.False(school.Host.IsShown(MissionStory.TaskPanel));
        Assert.False(pc.Pc.triggeredPc);
        pc.Leave();
        story.HearRequest("Ben");
        Assert.Equal("Would you mind deleting it from the computer? ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Ben"));
        story.PressB();
        Assert.Equal(2, story.Player.missionPart);
        Assert.Equal("Delete the file from the computer.", story.MissionLabel);
        Assert.True(story.GiveUpShown);

        pc.Arrive();
        school.AnswerRight();
        school.Until(() => pc.ScreenShown && pc.FilesUsable, "the desktop opens");
        // In part 2 the same Files button offers the deletion instead of moving the file, and is
        // locked while that choice is open.
        pc.ClickFiles();
        Assert.True(school.Host.IsShown(ComputerSteps.Desktop + "/DeleteFile"));
        Assert.False(pc.FilesUsable);
        pc.ClickDelete();
        school.AnswerRight();
        school.Until(() => pc.MessageShown == "File successfully deleted!", "the file is deleted");
        Assert.True(school.Host.IsShown(ComputerSteps.Desktop + "/DeletedFile"));
        school.Until(() => story.Mood("Ben").moodNow == 2, "Ben's mood rises again");
        // Both halves are done: Ben's mood rose by one for each, and the player is free for a new
        // mission.
        Assert.Equal((0, 0), (story.Player.mission, story.Player.missionPart));

        // Reads the moods back from the server, which shows that they were stored and not only
        // changed in the scene. Ben's 2 is the second value.
        Assert.Equal(["0", "2", "-1", "0", "0", "0"], await school.StoredMoodsAsync(0, 2, -1, 0, 0, 0));
    }
}
