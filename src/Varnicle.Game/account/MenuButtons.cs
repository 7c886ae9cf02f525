namespace Varnicle.Game.Account;

/// <summary>The start panel's play and quit buttons.</summary>
public sealed class MenuButtons : Component
{
    public void PlayGame() => Scene.Manager?.LoadScene(SceneNames.School);

    public void QuitGame() => Scene.Manager?.Quit();
}
