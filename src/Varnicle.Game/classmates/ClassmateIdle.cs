namespace Varnicle.Game.Classmates;

/// <summary>
/// A standing classmate's idle animation: facing the room most of the time, now and then glancing
/// to one side and back, each classmate at its own pace so the class does not move in step.
/// </summary>
public sealed class ClassmateIdle : Component
{
    // Facing rows of the character sheet, one per beat: down, down, left, down, down, right.
    private static readonly int[] Beats = [0, 0, 1, 0, 0, 2];

    public string sheet = "classmate1";
    public int frameWidth = 16;
    public int frameHeight = 24;
    public float beatSeconds = 1.1f;
    public float offset;

    private readonly Sprite[] facings = new Sprite[3];
    private SpriteRenderer? body;
    private float time;

    /// <summary>The facing row shown now.</summary>
    public int Facing { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<SpriteRenderer>();
        for (int row = 0; row < facings.Length; row++)
        {
            facings[row] = new Sprite(sheet, 0, row * frameHeight, frameWidth, frameHeight);
        }

        time = offset;
        Apply();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        int beat = (int)(time / beatSeconds) % Beats.Length;
        Facing = Beats[beat];
        if (body is not null)
        {
            body.Sprite = facings[Facing];
        }
    }
}
