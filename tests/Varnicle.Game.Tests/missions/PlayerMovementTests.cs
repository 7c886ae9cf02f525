/*
 * Checks how keys, arrow buttons, pauses and walls decide the player's movement in the shipped
 * school. The first class holds keys or sets the buttons' pressed flags directly, then compares
 * positions and animator values after stepping time. The second goes through the pointer, so it
 * also covers how a button becomes pressed and lets go.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Missions;

public sealed class PlayerMovementTests
{
    private readonly HeadlessHost host;
    private readonly SceneObject player;
    private readonly PlayerMovement movement;
    private readonly Animator anim;

    /// <summary>
    /// xUnit creates a new instance for each test case, so a changed speed, a pressed button or a
    /// hidden panel does not carry over to the next.
    /// </summary>
    public PlayerMovementTests()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        host = rig.Host;
        player = rig.Player;
        movement = player.GetComponent<PlayerMovement>()!;
        anim = player.GetComponent<Animator>()!;
    }

    /// <summary>
    /// Returns how far the player moved, not where he ended up. Keys are released at the end so
    /// that a second call starts clean, but button flags set by a test stay as they are. With no
    /// keys given, only the buttons can move him.
    /// </summary>
    private Vector2 Walk(double seconds, params Key[] keys)
    {
        var start = player.Position2D;
        foreach (var k in keys)
        {
            host.Hold(k);
        }

        host.StepSeconds(seconds);
        host.ReleaseAllKeys();
        return player.Position2D - start;
    }

    private PlayerButtonMovement Button(string name) => host.Get("MainCanvas/Arrows/" + name).GetComponent<PlayerButtonMovement>()!;

    /// <summary>
    /// The distance is checked over half a second: speed 2 gives 4 units a second and so 2 units,
    /// speed 1.5 gives 2.25 and so 1.125. Speed 1 alone could not tell a square from a plain
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2.25f)]
    public void The_player_walks_speed_squared_units_a_second(float speed, float expected)
    {
        movement.speed = speed;
        var moved = Walk(0.5, Key.D);
        Assert.Equal(expected * 0.5f, moved.X, 0.1f);
        Assert.Equal(0f, moved.Y, 0.001f);
    }

    /// <summary>
    /// Compares directions only. Rounding to three decimals first makes a tiny drift count as
    /// standing still, since Math.Sign would otherwise report it as movement.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.A }, 0f, -1f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0f, 1f)]   // the Up and Down arrows count as vertical keys too
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]       // opposite keys cancel out
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    public void Only_one_axis_moves_and_a_held_vertical_key_beats_horizontal_keys(Key[] keys, float dirX, float dirY)
    {
        var moved = Walk(0.25, keys);
        Assert.Equal(Math.Sign(dirX), Math.Sign(Math.Round(moved.X, 3)));
        Assert.Equal(Math.Sign(dirY), Math.Sign(Math.Round(moved.Y, 3)));
    }

    /// <summary>
    /// With Right, Up and W all held, the player moves along x only, so Right wins. Once Right is
    /// let go, Up still wins against the S key, which pulls the other way.
    /// </summary>
    [Fact]
    public void Buttons_beat_the_keyboard_in_the_order_right_left_up_down()
    {
        Button("UpButton").IsPressed = true;
        Button("RightButton").IsPressed = true;
        var moved = Walk(0.25, Key.W);
        Assert.True(moved.X > 0.5f);
        Assert.Equal(0f, moved.Y, 0.001f);

        Button("RightButton").IsPressed = false;
        moved = Walk(0.25, Key.S);
        Assert.True(moved.Y > 0.5f);
    }

    /// <summary>
    /// The panel can be hidden in two ways, by disabling its canvas or by deactivating the object.
    /// The canvas is enabled again before the second check, so each way is shown to stop the keys
    /// alone.
    /// </summary>
    [Fact]
    public void Keyboard_walking_stops_while_the_main_panel_is_hidden_but_a_held_button_still_walks()
    {
        var panel = host.Get("MainCanvas");
        panel.GetComponent<Canvas>()!.Enabled = false;
        Assert.Equal(Vector2.Zero, Walk(0.25, Key.D));

        panel.GetComponent<Canvas>()!.Enabled = true;
        panel.SetActive(false);
        Assert.Equal(Vector2.Zero, Walk(0.25, Key.D));

        Button("LeftButton").IsPressed = true;
        Assert.True(Walk(0.25).X < -0.5f);
    }

    /// <summary>
    /// The -2 matches left times the default speed of 2, so this value carries the speed as well as
    /// the direction. It has to survive standing still, so that the character keeps facing the way
    /// he last walked.
    /// </summary>
    [Fact]
    public void Without_input_the_moving_flag_is_cleared_and_the_last_direction_kept()
    {
        Walk(0.2, Key.A);
        Assert.True(anim.GetBool("moving"));
        host.Step(3);
        Assert.False(anim.GetBool("moving"));
        Assert.Equal(-2f, anim.GetFloat("moveX"));
        Assert.Equal(0f, anim.GetFloat("moveY"));
        Assert.Equal(1, player.GetComponent<CharacterAnimation>()!.Facing);
    }

    /// <summary>
    /// The key stays held through the 30 frames, so only the pause can be what stops him. The
    /// "moving" flag stays true because a pause leaves the animator untouched, unlike standing
    /// without input.
    /// </summary>
    [Fact]
    public void A_paused_player_does_not_walk_and_keeps_its_animation_flags()
    {
        host.Hold(Key.D);
        host.Step(5);
        movement.pausePlayer = true;
        var at = player.Position2D;
        host.Step(30);
        host.ReleaseAllKeys();
        Assert.Equal(at, player.Position2D);
        Assert.True(anim.GetBool("moving"));
    }

    /// <summary>
    /// The side walls stop the player's centre half a feet box before their face: 1 + 0.35 = 1.35
    /// on the left and 45 - 0.35 = 44.65 on the right. A 0 in the data means that axis is not
    /// checked. The ten seconds must be long enough to reach the wall from the start.
    /// </summary>
    [Theory]
    [InlineData(Key.S, 0f, 1f)]      // the corridor's bottom wall's top face is at y = 1, where the feet box starts
    [InlineData(Key.A, 1.35f, 0f)]   // its left wall's face is at x = 1; the feet box is 0.7 wide
    [InlineData(Key.D, 44.65f, 0f)]  // its right wall's face is at x = 45
    public void Walls_stop_the_player(Key key, float stopX, float stopY)
    {
        Walk(10, key);
        if (stopX != 0)
        {
            Assert.InRange(player.Position.X, stopX - 0.01f, stopX + 0.01f);
        }

        if (stopY != 0)
        {
            Assert.InRange(player.Position.Y, stopY - 0.01f, stopY + 0.01f);
        }
    }
}

/// <summary>
/// Presses the buttons with the pointer instead of setting IsPressed. Half a second at the default
/// 4 units a second gives the 2 units expected here.
/// </summary>
public sealed class ArrowButtonTests
{
    [Fact]
    public void Holding_an_arrow_button_walks_and_sliding_off_it_or_releasing_stops()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var host = rig.Host;
        var player = rig.Player;
        var right = host.Get("MainCanvas/Arrows/RightButton").GetComponent<PlayerButtonMovement>()!;

        host.PressDown("MainCanvas/Arrows/RightButton");
        Assert.True(right.IsPressed);
        float x0 = player.Position.X;
        host.StepSeconds(0.5);
        Assert.Equal(x0 + 2f, player.Position.X, 0.15f);

        // The pointer slides off the button while still held: the button lets go.
        host.MovePointer(new System.Numerics.Vector2(640, 300));
        Assert.False(right.IsPressed);
        // Read right after the pointer leaves, with no frame in between, so any further step the
        // player took would show.
        float x1 = player.Position.X;
        host.StepSeconds(0.3);
        Assert.Equal(x1, player.Position.X, 0.001f);
        // The pointer is still down after sliding off, so it is lifted before the next press can
        // begin.
        host.PointerUp();

        host.PressDown("MainCanvas/Arrows/UpButton");
        host.PointerUp();
        Assert.False(host.Get("MainCanvas/Arrows/UpButton").GetComponent<PlayerButtonMovement>()!.IsPressed);
    }
}
