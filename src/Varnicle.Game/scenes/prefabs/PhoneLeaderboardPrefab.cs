/*
 * Builds the ranking page with empty texts and returns the objects that receive the score, the
 * rank and the three best places. Both trophy pictures go along in the PhoneLeaderboard, so the
 * image can be swapped later without the content library. The page starts hidden.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The leaderboard app ("LeaderboardScreen"): the trophy, the player's "PlayerScore" and
/// "PlayerRank", and the three best places "Info1st", "Info2nd", "Info3rd" (name over score), and the "Note" shown instead of them when
/// the server gives none.
/// </summary>
public static class PhoneLeaderboardPrefab
{
    public static PhoneLeaderboard Build(Scene s, ContentLibrary content, SceneObject screen)
    {
        var board = PhonePrefab.Screen(s, screen, "LeaderboardScreen", "Leaderboard");
        var trophy = SceneKit.UiImage(s, board, "Trophy", content.Picture("icon_trophy_other"), new Vector2(0.5f, 1), new Vector2(0, -82), new Vector2(64, 64));
        trophy.GetComponent<Image>()!.RaycastTarget = false;

        PhonePrefab.ScreenLabel(s, board, "ScoreTitle", new Vector2(-62, -132), new Vector2(110, 20), 13).Content = "Your score";
        PhonePrefab.ScreenLabel(s, board, "RankTitle", new Vector2(62, -132), new Vector2(110, 20), 13).Content = "Your rank";
        var score = PhonePrefab.ScreenLabel(s, board, "PlayerScore", new Vector2(-62, -156), new Vector2(110, 28), 20);
        var rank = PhonePrefab.ScreenLabel(s, board, "PlayerRank", new Vector2(62, -156), new Vector2(110, 28), 20);
        score.Bold = true;
        rank.Bold = true;

        string[] places = ["1st", "2nd", "3rd"];
        var infos = new SceneObject[3];
        // The count is fixed at three because the places array and the three separate info
        // arguments below depend on it; changing it means changing all of them.
        for (int i = 0; i < 3; i++)
        {
            // The rows lie 62 apart at -210, -272 and -334, which leaves 6 units between their
            // 56-unit boxes.
            var row = SchoolUi.Panel(s, board, "Place" + (i + 1), content, "panel", new Vector2(0.5f, 1), new Vector2(0, -210 - (i * 62)), new Vector2(253, 56));
            SchoolUi.Label(s, row, "Place", places[i], new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(44, 30), 17, SchoolUi.Ink).Bold = true;
            var info = SchoolUi.Label(s, row, "Info" + places[i], "", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(180, 50), 14, SchoolUi.Ink);
            // Markup in the text is shown as written, so a name containing tags keeps its
            // characters.
            info.RichText = false;
            infos[i] = info.GameObject;
        }

        // Shares its area with the place rows, so it has to stay empty while they are shown.
        var note = SchoolUi.Label(s, board, "Note", "", new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(240, 90), 14, PhonePrefab.ScreenText);
        board.SetActive(false);
        return new PhoneLeaderboard(
            board,
            score.GameObject,
            rank.GameObject,
            infos[0],
            infos[1],
            infos[2],
            trophy.GetComponent<Image>()!,
            content.Picture("icon_trophy"),
            content.Picture("icon_trophy_other"),
            note);
    }
}
