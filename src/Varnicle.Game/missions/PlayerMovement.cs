using System.Numerics;

namespace Varnicle.Game.Missions;

/// <summary>
/// Walks the player's body in every physics step, one axis at a time: an arrow button first
/// (right, left, up, down), else the keyboard while the main panel is shown, where a held vertical
/// key (W, S, Up, Down) beats every horizontal input. The speed enters twice, so the player walks speed² units a second.
/// </summary>
public sealed class PlayerMovement : Component
{
    private Rigidbody2D? rb;
    internal float speed = 2f;
    private Vector3 changePos;
    private Animator? anim;

    public bool pausePlayer;

    [Wired] private MainPanel? mainPanel;

    [Wired] private PlayerButtonMovement? LeftButton;
    [Wired] private PlayerButtonMovement? RightButton;
    [Wired] private PlayerButtonMovement? UpButton;
    [Wired] private PlayerButtonMovement? DownButton;

    /// <summary>The last step's input, for tests and the walking animation.</summary>
    public Vector3 ChangePos => changePos;

    /// <summary>
    /// The builder's wiring step: the main panel (the keyboard walks only while it is shown) and the
    /// on-screen arrow buttons. A scene without the panel (the benchmark's room) leaves it out.
    /// </summary>
    public void Wire(MainPanel? mainPanel, ArrowPad arrows)
    {
        ArgumentNullException.ThrowIfNull(arrows);
        this.mainPanel = mainPanel;
        LeftButton = arrows.Left;
        RightButton = arrows.Right;
        UpButton = arrows.Up;
        DownButton = arrows.Down;
    }

    /// <summary>Lets go of every on-screen arrow, so the player stops where he is.</summary>
    public void ReleaseArrows()
    {
        foreach (var button in new[] { LeftButton, RightButton, UpButton, DownButton })
        {
            if (button is not null)
            {
                button.IsPressed = false;
            }
        }
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
    }

    protected override void FixedUpdate()
    {
        if (pausePlayer)
        {
            return;
        }

        changePos = Vector3.Zero;
        if (RightButton is { IsPressed: true })
        {
            changePos.X = speed;
        }
        else if (LeftButton is { IsPressed: true })
        {
            changePos.X = -speed;
        }
        else if (UpButton is { IsPressed: true })
        {
            changePos.Y = speed;
        }
        else if (DownButton is { IsPressed: true })
        {
            changePos.Y = -speed;
        }
        else if (MainPanelShown())
        {
            // Any key of the vertical axis counts, not only W and S: the Up and Down arrows are
            // bound to that axis too and would otherwise do nothing at all.
            if (Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down))
            {
                changePos.Y = Input.GetAxisRaw("Vertical") * speed;
            }
            else
            {
                changePos.X = Input.GetAxisRaw("Horizontal") * speed;
            }
        }

        MoveCharacter();
    }

    /// <summary>Applies the step's input to the body and the animation parameters.</summary>
    public void MoveCharacter()
    {
        if (changePos != Vector3.Zero)
        {
            if (rb is not null)
            {
                var position = GameObject.Position;
                var target = position + (changePos * speed * Time.FixedDeltaTime);
                rb.MovePosition(new Vector2(target.X, target.Y));
            }

            anim?.SetFloat("moveX", changePos.X);
            anim?.SetFloat("moveY", changePos.Y);
            anim?.SetBool("moving", true);
        }
        else
        {
            anim?.SetBool("moving", false);
        }
    }

    private bool MainPanelShown() => mainPanel is { IsShown: true };
}
