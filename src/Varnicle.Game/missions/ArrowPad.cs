namespace Varnicle.Game.Missions;

/// <summary>The on-screen arrow buttons: the pad holding them and the button for each way the player walks.</summary>
public sealed record ArrowPad(SceneObject Pad, PlayerButtonMovement Left, PlayerButtonMovement Right, PlayerButtonMovement Up, PlayerButtonMovement Down);
