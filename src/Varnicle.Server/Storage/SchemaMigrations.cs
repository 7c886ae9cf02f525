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

        // Version 6: teachers' classes and the pupils in them, an administrator's mark, what each answer said, and the
        // teacher's summaries kept up to date as results arrive: per player, and per class (all players: class '') and question.
        [
            "ALTER TABLE teachers ADD COLUMN is_admin BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE answers ADD COLUMN answer_text TEXT NULL",
            """
            CREATE TABLE classes (
                class_id TEXT NOT NULL PRIMARY KEY,
                owner_key TEXT NOT NULL,
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX classes_owner ON classes (owner_key, name)",
            """
            CREATE TABLE class_members (
                class_id TEXT NOT NULL,
                player_key TEXT NOT NULL,
                roster_name TEXT NULL,
                added_at BIGINT NOT NULL,
                PRIMARY KEY (class_id, player_key)
            )
            """,
            "CREATE INDEX class_members_player ON class_members (player_key)",
            """
            CREATE TABLE player_stats (
                player_key TEXT NOT NULL PRIMARY KEY,
                answered BIGINT NOT NULL,
                right_count BIGINT NOT NULL,
                covered BIGINT NOT NULL,
                last_answer_at BIGINT NOT NULL,
                recent_results BIGINT NOT NULL,
                recent_count BIGINT NOT NULL,
                chapter TEXT NOT NULL,
                chapter_answers BIGINT NOT NULL,
                week_start BIGINT NOT NULL,
                week_ms BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE question_stats (
                class_id TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                answers BIGINT NOT NULL,
                players BIGINT NOT NULL,
                first_try BIGINT NOT NULL,
                still_wrong BIGINT NOT NULL,
                PRIMARY KEY (class_id, question_id)
            )
            """,
            """
            CREATE TABLE wrong_answers (
                class_id TEXT NOT NULL,
                question_id BIGINT NOT NULL,
                answer_text TEXT NOT NULL,
                times BIGINT NOT NULL,
                PRIMARY KEY (class_id, question_id, answer_text)
            )
            """,
            "CREATE INDEX wrong_answers_common ON wrong_answers (class_id, question_id, times DESC)",
            """
            INSERT INTO player_stats (player_key, answered, right_count, covered, last_answer_at, recent_results, recent_count, chapter, chapter_answers, week_start, week_ms)
            SELECT a.player_key, COUNT(*), SUM(CASE WHEN a.result = 'qright' THEN 1 ELSE 0 END),
                   (SELECT COUNT(*) FROM right_answers r WHERE r.player_key = a.player_key AND r.question_type IN ('qmultiple', 'qprint')),
                   MAX(a.answered_at), 0, 0,
                   (SELECT l.chapter FROM answers l WHERE l.player_key = a.player_key ORDER BY l.answered_at DESC LIMIT 1), 0, 0, 0
            FROM answers a GROUP BY a.player_key
            """,
            """
            INSERT INTO question_stats (class_id, question_id, answers, players, first_try, still_wrong)
            SELECT '', q.question_id, SUM(q.tries), COUNT(*),
                   SUM(CASE WHEN q.right_at IS NOT NULL AND q.wrong_before_right = 0 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN q.right_at IS NULL THEN 1 ELSE 0 END)
            FROM (SELECT a.player_key, a.question_id, COUNT(*) AS tries,
                         SUM(CASE WHEN a.result = 'qwrong' AND (r.answered_at IS NULL OR a.answered_at < r.answered_at) THEN 1 ELSE 0 END) AS wrong_before_right,
                         MAX(r.answered_at) AS right_at
                  FROM answers a LEFT JOIN right_answers r ON r.player_key = a.player_key AND r.question_id = a.question_id
                  GROUP BY a.player_key, a.question_id) q
            GROUP BY q.question_id
            """,
        ],

        // Version 7: each teacher's sign-in on its own, so that signing out (or a new password) ends every copy of its cookie.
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

        // Version 8: the counts of the login, sign-up and result limits, for servers that share the database to count
        // together. A row per limit and key (its numbers a to d mean what that limit says), its version moved on by every
        // change so that two servers' changes never overwrite each other, and when it may be forgotten (ticks).
        [
            """
            CREATE TABLE limit_counters (
                limit_key TEXT NOT NULL PRIMARY KEY,
                a BIGINT NOT NULL,
                b BIGINT NOT NULL,
                c BIGINT NOT NULL,
                d BIGINT NOT NULL,
                version BIGINT NOT NULL,
                forget_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX limit_counters_forget ON limit_counters (forget_at)",
        ],

        // Version 9: what servers sharing the database also share: the question banks teachers uploaded (the newest few,
        // numbered in order), and the keys of the teachers' cookies and forms, so that a teacher signed in on one server
        // is signed in on all.
        [
            """
            CREATE TABLE question_banks (
                version BIGINT NOT NULL PRIMARY KEY,
                bank_json TEXT NOT NULL,
                uploaded_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE cookie_keys (
                name TEXT NOT NULL PRIMARY KEY,
                key_xml TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
        ],

        // Version 10: gap questions are asked as well, so a player's coverage counts every kind answered right.
        [
            "UPDATE player_stats SET covered = (SELECT COUNT(*) FROM right_answers r WHERE r.player_key = player_stats.player_key)",
        ],
    ];

    public static int LatestVersion => All.Count;
}
