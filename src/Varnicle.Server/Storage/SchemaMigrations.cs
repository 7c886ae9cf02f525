namespace Varnicle.Server.Storage;

/// <summary>
/// The schema, one entry per version; a new version appends an entry and never edits an old one.
/// The statements run unchanged on SQLite and PostgreSQL: times are Unix milliseconds in BIGINT,
/// and players are keyed by their name in lower case, which is what makes names unique without regard to case.
/// </summary>
public static class SchemaMigrations
{
    public static IReadOnlyList<IReadOnlyList<string>> All { get; } =
    [
        // Version 1: accounts, sessions, classmates' moods and answers.
        [
            """
            CREATE TABLE players (
                name_key TEXT NOT NULL PRIMARY KEY,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                age BIGINT NULL,
                registered TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                score BIGINT NOT NULL,
                score_reached_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX players_ranking ON players (score DESC, score_reached_at, created_at, name_key)",
            """
            CREATE TABLE sessions (
                token_hash TEXT NOT NULL PRIMARY KEY,
                player_key TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX sessions_player ON sessions (player_key)",
            """
            CREATE TABLE moods (
                player_key TEXT NOT NULL,
                npc BIGINT NOT NULL,
                mood BIGINT NOT NULL,
                max_mood BIGINT NOT NULL,
                PRIMARY KEY (player_key, npc)
            )
            """,
            """
            CREATE TABLE answers (
                player_key TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                chapter TEXT NOT NULL,
                question_type TEXT NOT NULL,
                result TEXT NOT NULL,
                answered_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX answers_player ON answers (player_key, answered_at)",
            """
            CREATE TABLE latest_answers (
                player_key TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                result TEXT NOT NULL,
                answered_at BIGINT NOT NULL,
                PRIMARY KEY (player_key, question_id)
            )
            """,
            """
            CREATE TABLE right_answers (
                player_key TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                chapter TEXT NOT NULL,
                question_type TEXT NOT NULL,
                answered_at BIGINT NOT NULL,
                PRIMARY KEY (player_key, question_id)
            )
            """,
        ],

        // Version 2: keys the server makes for itself on first start, shared by every instance on the database.
        [
            """
            CREATE TABLE server_secrets (
                name TEXT NOT NULL PRIMARY KEY,
                value TEXT NOT NULL
            )
            """,
        ],

        // Version 3: teachers' accounts, kept apart from the players', and right answers counted per player and chapter
        // straight from an index for the teacher's overview.
        [
            """
            CREATE TABLE teachers (
                name_key TEXT NOT NULL PRIMARY KEY,
                name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX right_answers_chapters ON right_answers (player_key, chapter, question_type)",
        ],

        // Version 4: a player's progress on each question answered (the latest result, when, and when first right) in one
        // row, kept up to date with every answer, so that choosing the next question reads one small set of rows; filled
        // from the answers stored so far.
        [
            """
            CREATE TABLE question_progress (
                player_key TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                latest_result TEXT NOT NULL,
                latest_at BIGINT NOT NULL,
                right_at BIGINT NULL,
                PRIMARY KEY (player_key, question_id)
            )
            """,
            """
            INSERT INTO question_progress (player_key, question_id, latest_result, latest_at, right_at)
            SELECT l.player_key, l.question_id, l.result, l.answered_at, r.answered_at
            FROM latest_answers l LEFT JOIN right_answers r ON r.player_key = l.player_key AND r.question_id = l.question_id
            """,
            "DROP TABLE latest_answers",
        ],

        // Version 5: the results counted per question ticket (kept while a ticket is valid), and per player the results
        // that came faster than anyone reads, which did not count.
        [
            """
            CREATE TABLE ticket_results (
                ticket TEXT NOT NULL PRIMARY KEY,
                rights BIGINT NOT NULL,
                wrongs BIGINT NOT NULL,
                served_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX ticket_results_served ON ticket_results (served_at)",
            "ALTER TABLE players ADD COLUMN fast_answers BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE players ADD COLUMN last_fast_answer_at BIGINT NULL",
        ],

        // Version 6: each teacher's sign-in on its own, so that signing out (or a new password) ends every copy of its cookie.
        [
            """
            CREATE TABLE teacher_signins (
                token_hash TEXT NOT NULL PRIMARY KEY,
                teacher_key TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX teacher_signins_teacher ON teacher_signins (teacher_key, created_at)",
        ],
    ];

    public static int LatestVersion => All.Count;
}
