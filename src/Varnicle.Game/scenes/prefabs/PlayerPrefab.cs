using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the player's character: tagged "Player", a body that walks and collides at its feet, the
/// four-direction walk animation, <see cref="PlayerMovement"/> and a speech bubble over the head.
/// </summary>
public static class PlayerPrefab
{
    /// <summary>The player's object and its bubble; the caller wires the walking controls.</summary>
    public static (SceneObject Player, ChatBubble Bubble) Build(Scene s, ContentLibrary content, Vector2 spawn)
    {
        var player = s.CreateObject("Player");
        player.Tag = "Player";
        player.LocalPosition = new Vector3(spawn, 0);
        player.AddComponent<Rigidbody2D>();
        SceneKit.Solid(player, new Vector2(0.7f, 0.4f), new Vector2(0, 0.2f));
        var body = player.AddComponent<SpriteRenderer>();
        body.Size = new Vector2(content.FrameWidth / 16f, content.FrameHeight / 16f);
        body.Pivot = new Vector2(0.5f, 0f);
        body.SortingOrder = SortingOrders.Objects;
        player.AddComponent<Animator>();
        var walk = player.AddComponent<CharacterAnimation>();
        walk.sheet = "player";
        walk.frameWidth = content.FrameWidth;
        walk.frameHeight = content.FrameHeight;
        player.AddComponent<PlayerMovement>();

        var bubble = SpeechBubblePrefab.Build(s, player, content, (content.FrameHeight / 16f) + 0.35f);
        return (player, bubble);
    }
}
