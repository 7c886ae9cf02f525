using System.Numerics;

namespace Varnicle.Game.Tests.Account;

/// <summary>A menu button's picture and caption follow the pointer: sunk while pressed, raised again once the pointer slides off.</summary>
public sealed class ButtonLookTests
{
    [Fact]
    public void A_pressed_button_shows_its_pressed_picture_with_the_caption_sunk_and_the_caption_rises_again_when_the_pointer_slides_off()
    {
        var (host, server) = MenuFixture.Open();
        const string Button = MenuFixture.Login + "/LoginButton";
        var look = host.Get(Button).GetComponent<ButtonLook>()!;
        var picture = host.Get(Button).GetComponent<Image>()!;
        var caption = host.Get(Button + "/Text").GetComponent<RectTransform>()!;

        host.PressDown(Button);
        host.Step();
        Assert.Same(look.Pressed, picture.Sprite);
        Assert.Equal(new Vector2(0, -2), caption.AnchoredPosition);

        // Sliding off before letting go: no click; the press gave it the keyboard focus, so it stays raised.
        host.MovePointer(new Vector2(2, 2));
        host.PointerUp();
        host.Step();
        Assert.Same(look.Raised, picture.Sprite);
        Assert.Equal(Vector2.Zero, caption.AnchoredPosition);
        Assert.Empty(server.Sent);
    }
}
