using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Facilities;

/// <summary>
/// A new student learns with the shipped bank on the real bundled server: a hint on a code question, the line on
/// a wrong choice, the lesson of her chapter in the classroom and again in the phone's Lessons app.
/// </summary>
public sealed class LearningStoryTests
{
    private static readonly QuestionCatalog Bank = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

    private static CatalogQuestion Asked(TasksManager tasks) => Bank.Questions.Single(q => q.Content.Question == tasks.question);

    [Fact]
    public async Task A_new_student_takes_a_hint_hears_why_her_choice_was_wrong_and_reads_her_chapters_lesson_in_class_and_on_the_phone()
    {
        await using var school = await BundledSchool.StartAsync(new RangeRandom().QuestionTypes(1, 0, 0).Missions(1, 1));
        var story = school.Begin();
        var firstLesson = Bank.Lessons[0];
        Assert.Equal(Bank.Chapters[0], firstLesson.Chapter);

        // Clara's homework is a code question: the hint shows on F1 while the clock runs, and the hinted answer counts right.
        story.HearRequest("Clara");
        story.PressB();
        school.Until(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task3/InputCode"), "Clara's code question");
        var code = Asked(school.Tasks);
        Assert.Equal(firstLesson.Chapter, code.Chapter);
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task3/HintButton"));
        story.Host.StepSeconds(3);
        story.Host.Press(Key.F1);
        Assert.Equal("Hint: " + code.Content.Hint, story.Host.TextOf(MissionStory.TaskPanel + "/Task3/HintText"));
        story.TypeCode(school.Tasks.rightAnswer);
        school.Until(() => story.Mood("Clara").moodNow == 1, "Clara's mood rises after the hinted right answer");

        // Ben's homework is multiple choice, answered wrong: the line on the answer picked comes first.
        story.HearRequest("Ben");
        story.PressB();
        school.Until(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Answer1"), "Ben's question");
        var choice = Asked(school.Tasks);
        var picked = choice.Content.Answers[1];
        story.ClickAnswer(picked);
        Assert.Equal(
            $"{choice.Content.Feedback[1]}\nRight answer: {choice.Content.RightAnswer}\n{choice.Explanation}",
            story.Host.TextOf("ExplanationCanvas/Explanation/Text"));
        school.Until(() => story.Mood("Ben").moodNow == -1, "Ben's mood falls");

        // Anna's question is left to the bell: the classroom gives the lesson of the chapter the student is in.
        story.HearRequest("Anna");
        story.PressB();
        school.Until(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Answer1"), "Anna's question");
        story.Host.StepSeconds(1);
        story.Host.Press(Key.F2);

        // The teacher waits a moment of the game's time for the lesson; here the frames go no faster than the real clock allows.
        for (int frame = 0; frame < 600 && !story.Host.IsShown(LessonPanelPrefab.CanvasName); frame++)
        {
            story.Host.Step();
            Thread.Sleep(20);
        }

        Assert.Equal(SceneNames.Classroom, story.Host.Scene.Name);
        Assert.Equal(firstLesson.Title, story.Host.TextOf("LessonCanvas/Panel/TitleText"));
        Assert.Equal(string.Join("\n", firstLesson.Paragraphs) + "\n\nExample \n" + firstLesson.Example, story.Host.TextOf("LessonCanvas/Panel/LessonText"));
        Assert.EndsWith("<mono>" + firstLesson.Example + "</mono>", story.Host.RawTextOf("LessonCanvas/Panel/LessonText"), StringComparison.Ordinal);

        // Back at school the phone's Lessons app has the same lesson, the one she is in, and asks nothing to read it.
        story.Host.Click("LessonCanvas/Panel/OkButton");
        school.Until(() => story.Host.Scene.Name == SceneNames.School && story.Host.IsShown("MainCanvas/Phone"), "the school again");
        var phone = new PhoneSteps(story.Host);
        story.Host.StepSeconds(1);

        // The welcome comes again; Play from the backpack puts it away.
        story.Host.Press(Key.I);
        story.Host.Press(Key.Digit1 + Array.FindIndex(SchoolScene.Catalogue, c => c.Name == BackpackManager.PlayItem));
        story.Host.StepSeconds(0.5);
        story.Host.Press(Key.P);
        school.Until(() => story.Host.IsShown(PhoneSteps.Locked + "/QuestionText"), "the locked screen's question");
        phone.Answer(phone.Tasks.rightAnswer);
        school.Until(() => story.Host.IsShown(PhoneSteps.Apps), "the apps");
        story.Host.Step();
        story.Host.Press(Key.Digit4);
        school.Until(() => phone.Text(PhoneSteps.Screen + "/LessonsScreen/LessonTitle").Length > 0, "the lesson on the phone");
        Assert.Equal(firstLesson.Title, phone.Text(PhoneSteps.Screen + "/LessonsScreen/LessonTitle"));
        Assert.Equal(firstLesson.Chapter + " \u00B7 1 of 1", phone.Text(PhoneSteps.Screen + "/LessonsScreen/Place"));
    }
}
