using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Authors the "Menu" scene: the school corridor behind, the title, and on one canvas the login
/// form, the sign-up form and the start panel, run by <see cref="UserCreateLogin"/>; the return from
/// the school (<see cref="BackButtonFromSchool"/>) and the ring that marks the keyboard's control.
/// </summary>
public sealed class MenuScene(ContentLibrary content)
{
    public const string Tagline = "Learn your first PHP, one school day at a time";

    public void Build(Scene s)
    {
        MenuBackdropPrefab.Build(s, content);

        // Tall enough for the title above the sign-up form, the tallest panel, in the widest windows too.
        var canvas = SceneKit.Canvas(s, "MenuCanvas", 0, 480);

        // The corridor a little dimmed, so the panels stand out from it.
        var shade = s.CreateObject("Shade", canvas);
        shade.AddComponent<RectTransform>().Stretch();
        var dim = shade.AddComponent<Image>();
        dim.Color = Color.FromBytes(0x1c, 0x18, 0x24, 0x60);
        dim.RaycastTarget = false;
        var (tw, th) = content.SizeOf("menu_title");
        var title = SceneKit.UiImage(s, canvas, "Title", content.Picture("menu_title"), new Vector2(0.5f, 1f), new Vector2(0, -58), new Vector2(tw * 2, th * 2));
        title.GetComponent<Image>()!.RaycastTarget = false;
        var ribbon = SceneKit.UiImage(s, title, "Ribbon", content.Picture("panel_dark"), new Vector2(0.5f, 0f), new Vector2(0, -20), new Vector2((tw * 2) + 60, 30));
        ribbon.GetComponent<Image>()!.RaycastTarget = false;
        var tagline = MenuTextPrefab.Fill(s, ribbon, "Tagline", Tagline, 15f, MenuTextPrefab.OnDark, TextAlignment.Center);
        tagline.Bold = true;

        var account = s.CreateObject("AccountManager").AddComponent<UserCreateLogin>();
        var login = LoginFormPrefab.Build(s, canvas, content, account, account.ShowSignUp);
        var signUp = SignUpFormPrefab.Build(s, canvas, content, account, account.ShowLogin);
        var settings = SettingsPanelPrefab.Build(s, content, withRing: false);
        var start = StartPanelPrefab.Build(s, canvas, content, account, settings.Open);
        account.Wire(login, signUp, start);
        canvas.AddComponent<BackButtonFromSchool>().Wire(login.Panel, signUp.Panel, start.Panel);

        SceneKit.FocusRing(s, canvas, content.Picture("focus_ring"));
    }
}
