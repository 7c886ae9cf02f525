using Varnicle.Game.Tests.Missions;
using Varnicle.Server;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// A new student's first visit in the real window against a real game server over SQLite, once by
/// keyboard alone (no mouse at all) and once by mouse alone (the keyboard only types letters into the
/// fields): sign up, log in, Play, walk to Clara and help her with a multiple-choice question, walk to the
/// computer for a code and a gap question, ring the bell, read the lesson, go back, unlock the phone and
/// open each of its apps, close it, make the text larger in the settings, and quit. The question kinds come
/// in that order from a scripted draw; the questions are the server's own bank.
/// </summary>
public sealed class JourneyWindowTests
{
    private const string Login = "MenuCanvas/Login";
    private const string SignUp = "MenuCanvas/SignUp";
    private const string Start = "MenuCanvas/Start";
    private const string Tasks = TaskScreenPrefab.CanvasName + "/Panel";
    private const string Apps = PhonePrefab.ScreenPath + "/AppsScreen";
    private const string Locked = PhonePrefab.ScreenPath + "/LockedScreen";
    private const string Settings = SettingsPanelPrefab.CanvasName + "/Panel/Settings";
    private const string Password = "amber-comet-42";

    [InputFact]
    public Task A_student_plays_the_first_visit_by_keyboard_alone() => Journey(byMouse: false);

    [InputFact]
    public Task A_student_plays_the_first_visit_by_mouse_alone() => Journey(byMouse: true);

    private static async Task Journey(bool byMouse)
    {
        string way = byMouse ? "mouse" : "keyboard";
        string folder = Directory.CreateTempSubdirectory("varnicle-journey-").FullName;
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "varnicle.db"), ShortestAnswerTime = TimeSpan.Zero });
        using var http = new HttpFormClient(new MemoryDebugLog());
        var sent = new SentForms(http);

        // Clara's homework is multiple choice; the computer's practice a code question, then a gap one, then multiple choice.
        var random = new RangeRandom().QuestionTypes(0, 1, 2, 0);
        string player = byMouse ? "mila" : "kai";
        using (var game = GameWindowRun.Start("Varnicle journey " + way, sent, ServerEndpoint.At(server.BaseAddress.GetLeftPart(UriPartial.Authority)), random, folder))
        {
            var steps = new Steps(game, byMouse);
            steps.SignUpAndLogIn(player);
            steps.Play();
            steps.HelpClaraWithHomework();
            steps.PractiseAtTheComputer();
            steps.RingTheBellAndReadTheLesson();
            steps.UnlockThePhoneAndOpenEachApp();
            steps.MakeTheTextLarger();
            steps.Quit();
            foreach (var picture in steps.Pictures)
            {
                Assert.True(new FileInfo(picture).Length > 10_000, picture + " is nearly empty");
            }
        }

        // What the server got: the three answers right, the bell's question given up, the phone's lock right.
        var results = sent.Fields("updatestats.php", "idResult");
        Assert.Equal(["qright", "qright", "qright", "qwrong", "qright"], results);
        Assert.Equal(125, new PreferenceStore(Path.Combine(folder, "preferences.json"), new MemoryDebugLog()).GetInt(GameSettings.TextSizeKey, 100));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Each step of the visit, by keyboard or by mouse.</summary>
    private sealed class Steps(GameWindowRun game, bool byMouse)
    {
        /// <summary>The pictures taken on the way (into VARNICLE_SHOTS when set), for a person to look at.</summary>
        public List<string> Pictures { get; } = [];

        private string Way => byMouse ? "mouse" : "keyboard";

        private static bool Shown(Scene s, string path) => s.FindPath(path) is { } o && s.Ui.IsShown(o);

        private static TasksManager TaskScreen(Scene s) => s.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;

        private static SceneObject Me(Scene s) => s.Find("Player")!;

        private static string Area(Scene s) => Camera.Main(s)?.GameObject.Name.Replace("Camera_", "", StringComparison.Ordinal) ?? "";

        private static object Where(Scene s) => s.Find("Player") is { } p
            ? $"{s.Name} at ({p.Position.X:F2}, {p.Position.Y:F2}) in {Area(s)}, focus {s.Ui.Focused?.Path ?? "none"}"
            : $"{s.Name}, focus {s.Ui.Focused?.Path ?? "none"}";

        /// <summary>What a classmate's bubble says once it is typed out, or "".</summary>
        private static string Says(Scene s, string classmate)
        {
            var bubble = s.FindPath("School/Classmates/" + classmate + "/ChatBubble");
            if (bubble is not { ActiveInHierarchy: true } || bubble.Find("Text")?.GetComponent<Text>() is not { } text)
            {
                return "";
            }

            return bubble.GetComponent<ChatBubble>()?.textWriter is { } typing && typing.characterIndex < typing.textToWrite.Length ? "" : text.PlainText;
        }

        /// <summary>Moves the keyboard to a control with Tab, as far round as it takes.</summary>
        private void TabTo(string path)
        {
            for (int i = 0; i < 12 && game.Read(s => s.Ui.Focused?.Path) != path; i++)
            {
                game.Press("Tab");
            }

            Assert.Equal(path, game.Read(s => s.Ui.Focused?.Path));
        }

        /// <summary>A button: by its key (or Tab and Return when it has none), or a click.</summary>
        private void Use(string path, string? key)
        {
            if (byMouse)
            {
                game.Click(path);
            }
            else if (key is not null)
            {
                game.Press(key);
            }
            else
            {
                TabTo(path);
                game.Press("Return");
            }
        }

        /// <summary>A text field: clicked or reached by Tab, then typed into.</summary>
        private void Fill(string path, string text)
        {
            if (byMouse)
            {
                game.Click(path);
            }
            else
            {
                TabTo(path);
            }

            game.Type(text);
        }

        /// <summary>Walks with an arrow key or its on-screen arrow until the condition holds.</summary>
        private void Walk(string direction, Func<Scene, bool> until, string because)
        {
            if (byMouse)
            {
                game.HoldPointer($"{MainPanelPrefab.CanvasName}/Arrows/{direction}Button", until, because, Where);
            }
            else
            {
                game.Hold(direction, until, because, Where);
            }
        }

        public void SignUpAndLogIn(string player)
        {
            game.Until(s => Shown(s, Login + "/Name"), "the login form did not show");
            Use(Login + "/SignUpButton", null);
            game.Until(s => Shown(s, SignUp + "/Name"), "the sign-up form did not open");
            Fill(SignUp + "/Name", player);
            Fill(SignUp + "/Email", player + "@school.test");
            Fill(SignUp + "/Password", Password);
            Fill(SignUp + "/Age", "14");
            if (byMouse)
            {
                game.Click(SignUp + "/SignUpButton");
            }
            else
            {
                // Return sends the form that is shown.
                game.Press("Return");
            }

            game.Until(s => Shown(s, Login + "/Name") && s.FindPath(Login + "/Message")!.GetComponent<Text>()!.PlainText == UserCreateLogin.PlayerReady, "the sign-up did not lead back to the login form", showing: s => Where(s) + ": " + s.FindPath(SignUp + "/Message")!.GetComponent<Text>()!.PlainText);
            Fill(Login + "/Password", Password);
            if (byMouse)
            {
                game.Click(Login + "/LoginButton");
            }
            else
            {
                game.Press("Return");
            }

            game.Until(s => Shown(s, Start + "/PlayButton"), "the login did not lead to the start panel", showing: Where);
            Use(Start + "/PlayButton", null);
            game.Until(s => s.Name == SceneNames.School, "Play did not open the school");
        }

        /// <summary>"Play" from the backpack, as the introduction says.</summary>
        public void Play()
        {
            game.Until(s => Shown(s, IntroductionPrefab.CanvasName) || Shown(s, MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.BackpackName), "the school did not show its introduction or panel");
            if (!game.Read(s => Shown(s, IntroductionPrefab.CanvasName)))
            {
                return;
            }

            Use(MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.BackpackName, "i");
            game.Until(s => Shown(s, BackpackPanelPrefab.CanvasName + "/Panel/Item4"), "the backpack did not open");
            Use(BackpackPanelPrefab.CanvasName + "/Panel/Item4", "5");
            game.Until(s => !Shown(s, IntroductionPrefab.CanvasName) && !Shown(s, BackpackPanelPrefab.CanvasName), "Play did not start the game");
        }

        public void HelpClaraWithHomework()
        {
            // Clara stands in the corridor, left of the start and a little higher.
            Walk("Left", s => Me(s).Position.X <= 12.6f, "the player did not walk left to Clara");
            Walk("Up", s => Says(s, "Clara") == MissionTexts.HomeworkRequest, "Clara did not ask for help");
            Use(MainPanelPrefab.CanvasName + "/BButton", "b");
            AnswerChoice();
            game.Until(s => Says(s, "Clara") == "Thank you very much!", "Clara did not thank the player", 20, Where);
        }

        public void PractiseAtTheComputer()
        {
            // Along the corridor below the doors to the computer room's, up through it, and up to the computer.
            game.Until(s => !Shown(s, TaskScreenPrefab.CanvasName) && s.Find("Player")!.GetComponent<PlayerMovement>()!.pausePlayer == false, "the player was not free to walk", 20, Where);
            // A key is let go a little after the game saw the place, more so on a busy machine: step back when past it.
            const float door = 30.5f;
            for (int tries = 0; tries < 4 && Math.Abs(game.Read(s => Me(s).Position.X) - door) > 0.3f; tries++)
            {
                if (game.Read(s => Me(s).Position.X) < door)
                {
                    Walk("Right", s => Me(s).Position.X >= door - 0.3f, "the player did not walk along the corridor");
                }
                else
                {
                    Walk("Left", s => Me(s).Position.X <= door + 0.3f, "the player did not step back to the door");
                }
            }

            Walk("Up", s => Area(s) == "ComputerRoom", "the door did not lead into the computer room");
            game.AwaitFrames(5);
            Walk("Up", s => Shown(s, Tasks + "/Task3/InputCode"), "the computer did not ask a code question");

            AnswerCode(Tasks + "/Task3");
            game.Until(s => Shown(s, Tasks + "/Task2/Gap1"), "the computer's next question was not a gap one", 20, Where);
            AnswerGaps();
            game.Until(s => Shown(s, Tasks + "/Task1/Answer1"), "the computer did not ask a next question", 20, Where);
        }

        public void RingTheBellAndReadTheLesson()
        {
            Use(Tasks + "/Bell", "F2");
            // The panel has slid into place before the student reads it and clicks OK.
            game.Until(s => s.Name == SceneNames.Classroom && Shown(s, LessonPanelPrefab.CanvasName + "/Panel/OkButton") && s.Find(LessonPanelPrefab.CanvasName)!.GetComponent<Animator>()!.CurrentClip is null, "the bell did not lead to the lesson", 20, Where);
            Use(LessonPanelPrefab.CanvasName + "/Panel/OkButton", "b");
            game.Until(s => s.Name == SceneNames.School, "OK did not lead back to the school");
            Play();
        }

        public void UnlockThePhoneAndOpenEachApp()
        {
            game.Until(s => Shown(s, MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.PhoneName), "the phone's button did not show", 20, Where);
            Use(MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.PhoneName, "p");
            game.Until(s => Shown(s, Locked + "/InputCode") && TaskScreen(s).rightAnswer.Length > 0, "the phone did not ask its question", 20, Where);
            AnswerCode(Locked);
            game.Until(s => Shown(s, Apps), "the phone did not unlock", 20, Where);

            var apps = game.Read(s => s.FindPath(Apps)!.Children
                .Where(c => c.GetComponent<Button>() is not null && c.GetComponent<KeyShortcut>() is not null)
                .Select(c => (c.Name, Key: c.GetComponent<KeyShortcut>()!.key))
                .ToList());
            Assert.True(apps.Count >= 3, "the phone has " + apps.Count + " apps");
            foreach (var (name, key) in apps)
            {
                Use(Apps + "/" + name, XKeyName(key));
                game.Until(s => !Shown(s, Apps) && Shown(s, PhonePrefab.CanvasName + "/Phone"), name + " did not open", showing: Where);
                Use(PhonePrefab.CanvasName + "/Phone/BackButton", "Escape");
                game.Until(s => Shown(s, Apps), "Back did not lead from " + name + " to the apps", showing: Where);
            }

            Use(PhonePrefab.CanvasName + "/Phone/BackButton", "Escape");
            game.Until(s => !Shown(s, PhonePrefab.CanvasName + "/Phone") && Shown(s, MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.PhoneName), "Back did not close the phone", showing: Where);
        }

        public void MakeTheTextLarger()
        {
            Use(MainPanelPrefab.CanvasName + "/SettingsButton", "o");
            game.Until(s => Shown(s, Settings + "/TextSize"), "the settings did not open");
            Use(Settings + "/TextSize", "1");
            game.Until(s => s.Services.UiScale == 1.25f, "the text size did not change", showing: s => s.Services.UiScale);
            Use(Settings + "/Back", "Escape");
            game.Until(s => !Shown(s, Settings), "the settings did not close");
        }

        public void Quit()
        {
            Use(MainPanelPrefab.CanvasName + "/Menu", "q");
            game.Until(s => s.Name == SceneNames.Menu && Shown(s, Start + "/QuitButton"), "Menu did not lead to the start panel", showing: Where);
            Use(Start + "/QuitButton", null);
            game.AwaitQuit("Quit did not end the game");
        }

        /// <summary>The multiple-choice question: the answer the game holds right, by its number or a click.</summary>
        private void AnswerChoice()
        {
            game.Until(s => Shown(s, Tasks + "/Task1/Answer1") && TaskScreen(s).rightButton is not null, "the question did not open", 20, Where);
            string button = game.Read(s => TaskScreen(s).rightButton!.Name);
            if (byMouse)
            {
                game.Click(Tasks + "/Task1/" + button);
            }
            else
            {
                // The first card has the keyboard; the arrows go round the cards, 1 2 over 3 4.
                string[] path = button[^1] switch
                {
                    '1' => [],
                    '2' => ["Right"],
                    '3' => ["Down"],
                    _ => ["Down", "Right"],
                };
                foreach (string arrow in path)
                {
                    game.Press(arrow);
                }

                game.Until(s => s.Ui.Focused?.Name == button, "the arrows did not reach " + button, showing: Where);
                game.AwaitFrames(3);
                Pictures.Add(game.Shot("journey-choice-ring-" + button));
                game.Press("Return");
            }

            game.Until(s => s.FindPath(Tasks + "/Task1/" + button + "/Mark")!.GetComponent<Text>()!.PlainText == TasksManager.RightMark, "the answer was not marked right", showing: Where);
            game.AwaitFrames(3);
            Pictures.Add(game.Shot($"journey-{Way}-choice-right"));
        }

        /// <summary>A code question on the task screen or the phone: the right line typed, then Return or Done.</summary>
        private void AnswerCode(string panel)
        {
            string code = game.Read(s => TaskScreen(s).rightAnswer);
            if (byMouse)
            {
                game.Click(panel + "/InputCode");
            }

            game.Type(code);
            Use(panel + "/DoneButton", "Return");
            game.Until(s => Shown(s, panel + "/Right"), "the typed line was not marked right", showing: Where);
            game.AwaitFrames(3);
            Pictures.Add(game.Shot($"journey-{Way}-code-right-" + (panel == Locked ? "phone" : "task-screen")));
        }

        /// <summary>The gap question: for each gap the chip that belongs there, by their numbers or dragged.</summary>
        private void AnswerGaps()
        {
            var (gaps, chips) = game.Read(s => (TaskScreen(s).answers.ToArray(), TaskScreen(s).shuffledAnswers.ToArray()));
            var used = new HashSet<int>();
            for (int g = 1; g <= 4 && g <= gaps.Length; g++)
            {
                int chip = Enumerable.Range(1, chips.Length).First(k => !used.Contains(k) && chips[k - 1] == gaps[g - 1]);
                used.Add(chip);
                if (byMouse)
                {
                    game.Drag($"{Tasks}/Task2/Answer{chip}", $"{Tasks}/Task2/Gap{g}");
                }
                else
                {
                    // The chip's number picks it and hands the ring to the first gap; the gap's number places it.
                    game.Press(chip.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    if (g == 1)
                    {
                        game.Until(s => s.Ui.Focused?.Name == "Gap1", "picking a chip did not hand the keyboard to the first gap", showing: Where);
                        game.AwaitFrames(3);
                        Pictures.Add(game.Shot("journey-gap-ring"));
                    }

                    game.Press(g.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                int placed = g;
                game.Until(s => s.FindPath($"{Tasks}/Task2/Gap{placed}/Text")!.GetComponent<Text>()!.PlainText == gaps[placed - 1], $"gap {g} did not take its chip", showing: Where);
            }

            game.Until(s => Enumerable.Range(1, 4).All(g => s.FindPath($"{Tasks}/Task2/Gap{g}/Key")!.GetComponent<Text>()!.PlainText == TasksManager.RightMark), "the gaps were not marked right", showing: Where);
            game.AwaitFrames(3);
            Pictures.Add(game.Shot($"journey-{Way}-gaps-right"));
        }

        private static string XKeyName(Key key) => key switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => key.ToString(),
        };
    }

    /// <summary>The game's own HTTP client, with every form it posts kept for the test to read.</summary>
    private sealed class SentForms(IFormClient inner) : IFormClient
    {
        private readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> posted = [];

        public ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            lock (posted)
            {
                posted.Add((url, [.. fields]));
            }

            return inner.PostForm(url, fields);
        }

        public ServerRequest Get(string url) => inner.Get(url);

        public List<string> Fields(string script, string field)
        {
            lock (posted)
            {
                return [.. posted.Where(p => p.Url.EndsWith(script, StringComparison.Ordinal)).Select(p => p.Fields.FirstOrDefault(f => f.Key == field).Value ?? "")];
            }
        }
    }
}
