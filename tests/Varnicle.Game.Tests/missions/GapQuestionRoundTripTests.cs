using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Missions;

/// <summary>Homework drawn as a gap question, against the real bundled game server over HTTP, with and without gap questions in its bank.</summary>
public sealed class GapQuestionRoundTripTests
{
    /// <summary>A bank of one chapter with a multiple-choice and a code question and no gap question.</summary>
    private const string BankWithoutGaps = """
        {
          "chapters": ["Tags"],
          "questions": [
            { "id": 1, "chapter": "Tags", "type": "qmultiple", "question": "Which tag opens PHP?", "wrong": ["<php>", "<?", "<%"], "right": "<?php", "explanation": "PHP code starts after <?php." },
            { "id": 2, "chapter": "Tags", "type": "qprint", "question": "Print hi.", "code": "echo \"hi\";", "explanation": "echo prints." }
          ]
        }
        """;

    [Theory]
    [InlineData(false, 0, "Task2")]
    [InlineData(true, 0, "Task1")]
    [InlineData(true, 1, "Task3")]
    public async Task Homework_drawn_as_a_gap_question_gets_the_gap_screen_or_where_the_bank_has_none_another_kind(bool withoutGaps, int instead, string screen)
    {
        await using var server = await BundledServer.StartAsync("gaps", withoutGaps ? BankWithoutGaps : null);
        using var http = new HttpFormClient(new MemoryDebugLog());
        await server.SignUpAsync(http, "maja");

        var story = MissionStory.Start(new RangeRandom().QuestionTypes(2).InsteadOfGap(instead), http, server.Address, "maja");
        story.HearRequest("Clara");
        story.PressB();

        Assert.True(await RealReplies.UntilAsync(story.Host, () => story.Host.IsShown(MissionStory.TaskPanel + "/" + screen)), screen + " opened");
        Assert.NotEqual(PlayerInteraction.NoQuestionLine, story.PlayerSays());
        Assert.Equal(1, story.Player.mission);
    }
}
