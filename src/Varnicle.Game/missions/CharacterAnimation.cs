
namespace Varnicle.Game.Missions;

/// <summary>
/// The walking animation of a character: its animator's "moveX", "moveY" and "moving" choose the
/// facing (down, left, right, up: the rows of the sheet) and step through the walk frames.
/// </summary>
public sealed class CharacterAnimation : Component
{
    private const float FramesPerSecond = 8f;
    private static readonly int[] WalkCycle = [1, 2, 3, 2];

    private Sprite[] frames = [];
    private Animator? anim;
    private SpriteRenderer? body;
    private float walkTime;

    /// <summary>The sheet's texture name, e.g. "player".</summary>
    public string sheet = "player";

    public int frameWidth = 16;
    public int frameHeight = 24;

    /// <summary>The facing row: 0 down, 1 left, 2 right, 3 up.</summary>
    public int Facing { get; private set; }

    /// <summary>The column shown now: 0 standing, 1 to 3 walking.</summary>
    public int Frame { get; private set; }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        body = GetComponent<SpriteRenderer>();
        frames = new Sprite[16];
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                frames[(row * 4) + col] = new Sprite(sheet, col * frameWidth, row * frameHeight, frameWidth, frameHeight);
            }
        }

        Apply();
    }

    protected override void Update()
    {
        if (anim is null)
        {
            return;
        }

        float x = anim.GetFloat("moveX");
        float y = anim.GetFloat("moveY");
        if (x != 0 || y != 0)
        {
            Facing = Math.Abs(x) > Math.Abs(y) ? (x < 0 ? 1 : 2) : (y > 0 ? 3 : 0);
        }

        if (anim.GetBool("moving"))
        {
            walkTime += Time.DeltaTime;
            Frame = WalkCycle[(int)(walkTime * FramesPerSecond) % WalkCycle.Length];
        }
        else
        {
            walkTime = 0;
            Frame = 0;
        }

        Apply();
    }

    private void Apply()
    {
        if (body is not null && frames.Length == 16)
        {
            body.Sprite = frames[(Facing * 4) + Frame];
        }
    }
}
