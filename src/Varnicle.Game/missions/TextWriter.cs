
namespace Varnicle.Game.Missions;

/// <summary>
/// Types texts out letter by letter. One writer per scene drives every running typing job once
/// per frame; speech bubbles add their jobs through <see cref="AddWriter_Static"/>.
/// </summary>
public sealed class TextWriter : Component
{
    /// <summary>
    /// The scene's writer: the last one to become active. It is kept per thread, so that every
    /// host running a frame loop (one window, or many tests at once) sees only its own scene's
    /// writer, and it is cleared when that writer goes (its scene is left).
    /// </summary>
    [ThreadStatic]
    public static TextWriter? instance;

    /// <summary>Running typing jobs, in the order they were added.</summary>
    public List<TextWriterSingle> textWriterSingleList = [];

    protected override void Awake()
    {
        instance = this;
        textWriterSingleList = [];
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Adds a job to the scene's writer, first dropping the jobs on the same text if asked.</summary>
    public static TextWriterSingle AddWriter_Static(Text uiText, string textToWrite, float timePerCharacter, bool invisibleCharacters, bool removeWriterBeforeAdd, Action? onComplete)
    {
        var writer = instance;
        if (writer is null || !writer.IsAttachedToLiveScene)
        {
            // Without a writer nothing would ever type the text; show it whole rather than lose it.
            var orphan = new TextWriterSingle(uiText, textToWrite, timePerCharacter, invisibleCharacters, onComplete);
            uiText.Services.Log.Warn("No text writer is active in this scene; the text is shown at once.");
            orphan.ShowAll();
            return orphan;
        }

        if (removeWriterBeforeAdd)
        {
            writer.RemoveWriter(uiText);
        }

        return writer.AddWriter(uiText, textToWrite, timePerCharacter, invisibleCharacters, onComplete);
    }

    /// <summary>Adds a job to this writer; its first character shows at the writer's next step.</summary>
    public TextWriterSingle AddWriter(Text uiText, string textToWrite, float timePerCharacter, bool invisibleCharacters, Action? onComplete)
    {
        var job = new TextWriterSingle(uiText, textToWrite, timePerCharacter, invisibleCharacters, onComplete);
        textWriterSingleList.Add(job);
        return job;
    }

    /// <summary>Removes every job on the text from the scene's writer.</summary>
    public static void RemoveWriter_Static(Text uiText) => instance?.RemoveWriter(uiText);

    /// <summary>Removes every job on the text from this writer, without completing them.</summary>
    public void RemoveWriter(Text uiText)
    {
        for (int i = 0; i < textWriterSingleList.Count; i++)
        {
            if (textWriterSingleList[i].GetUiText() == uiText)
            {
                textWriterSingleList.RemoveAt(i);
                i--;
            }
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < textWriterSingleList.Count; i++)
        {
            var job = textWriterSingleList[i];
            if (job.Update())
            {
                // The job's completion callback may itself have changed the list.
                int at = textWriterSingleList.IndexOf(job);
                if (at >= 0)
                {
                    textWriterSingleList.RemoveAt(at);
                    if (at <= i)
                    {
                        i--;
                    }
                }
            }
        }
    }

    private bool IsAttachedToLiveScene => !Scene.IsUnloaded;

    /// <summary>One typing job: a text typed into a text component at a fixed pace.</summary>
    public sealed class TextWriterSingle
    {
        private const string HiddenOpen = "<color=#00000000>";
        private const string HiddenClose = "</color>";

        public Text uiText;
        public string textToWrite;
        public int characterIndex;
        public float timePerCharacter;
        public float timer;
        public bool invisibleCharacters;
        public Action? onComplete;

        public TextWriterSingle(Text uiText, string textToWrite, float timePerCharacter, bool invisibleCharacters, Action? onComplete)
        {
            this.uiText = uiText;
            this.textToWrite = textToWrite ?? "";
            this.timePerCharacter = timePerCharacter;
            this.invisibleCharacters = invisibleCharacters;
            this.onComplete = onComplete;
            characterIndex = 0;
            timer = 0f;
        }

        /// <summary>Advances the job by one frame; true when it has finished.</summary>
        public bool Update()
        {
            timer -= uiText.Time.DeltaTime;

            // A non-positive pace would never leave the loop; type everything at once instead.
            if (!(timePerCharacter > 0f))
            {
                timer = 0f;
                characterIndex = textToWrite.Length;
                Show(characterIndex);
                onComplete?.Invoke();
                return true;
            }

            bool changed = false;
            while (timer <= 0f)
            {
                timer += timePerCharacter;
                characterIndex++;
                changed = true;
                if (characterIndex >= textToWrite.Length)
                {
                    characterIndex = textToWrite.Length;
                    Show(characterIndex);
                    onComplete?.Invoke();
                    return true;
                }
            }

            // Several characters may be due in one long frame; the text only needs setting once.
            if (changed)
            {
                Show(characterIndex);
            }

            return false;
        }

        /// <summary>The text component this job types into.</summary>
        public Text GetUiText() => uiText;

        /// <summary>True while characters remain to be typed.</summary>
        public bool IsActive() => characterIndex < textToWrite.Length;

        /// <summary>Shows the whole text at once and removes the job.</summary>
        public void WriteAllAndDestroy()
        {
            ShowAll();
            RemoveWriter_Static(uiText);
        }

        internal void ShowAll()
        {
            uiText.Content = textToWrite;
            characterIndex = textToWrite.Length;
            onComplete?.Invoke();
        }

        private void Show(int count)
        {
            count = Math.Min(count, textToWrite.Length);
            if (!invisibleCharacters)
            {
                uiText.SetContent(textToWrite.AsSpan(0, count));
                return;
            }

            // The rest stays in the layout, fully transparent, so no word moves while typing.
            uiText.SetContent(textToWrite.AsSpan(0, count), HiddenOpen, textToWrite.AsSpan(count), HiddenClose);
        }
    }
}
