/*
 * Prepares a fixed number of blank contact rows, hidden until there is a classmate to show, so the
 * list is filled by changing existing objects. Row clicks and the delete button go to the
 * LoadContacts passed in. The delete panel starts hidden with its button disabled, so both have to
 * be switched on before a number can be deleted.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The contacts app ("ContactsScreen"): one row per classmate ("Contact1".., a button with
/// "Classmate Image", "Classmate Name" and the faces "Mood1" to "Mood3", keys 1 to n) and the delete
/// panel ("DeleteContact" with its "DeleteButton", key Delete).
/// </summary>
public static class PhoneContactsPrefab
{
    private const float RowHeight = 46f;
    private const float RowStep = 50f;

    public static PhoneContacts Build(Scene s, ContentLibrary content, SceneObject screen, LoadContacts contacts, int rows)
    {
        var list = PhonePrefab.Screen(s, screen, "ContactsScreen", "Contacts");
        var made = new SceneObject[rows];
        for (int i = 0; i < rows; i++)
        {
            string keyName = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Row centres start at -46 - 23 = -69 and step down by 50, leaving 4 units between
            // rows. Only nine rows can have a digit key, so later ones get Key.None and work by
            // click. The rows share one handler, which receives no row number from here.
            var row = SchoolUi.KeyButton(s, list, "Contact" + (i + 1), content.Picture("panel"), new Vector2(0.5f, 1), new Vector2(0, -46 - (RowHeight / 2) - (i * RowStep)), new Vector2(253, RowHeight), i < 9 ? Key.Digit1 + i : Key.None, keyName, contacts.ClickClassmateContact);
            row.GetComponent<Image>()!.Type = ImageType.Sliced;
            var o = row.GameObject;
            var portrait = SceneKit.UiImage(s, o, "Classmate Image", null, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(28, 42));
            portrait.GetComponent<Image>()!.PreserveAspect = true;
            portrait.GetComponent<Image>()!.RaycastTarget = false;
            var name = SchoolUi.Label(s, o, "Classmate Name", "", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(100, 30), 16, SchoolUi.Ink, TextAlignment.Left);
            name.Bold = true;
            name.RichText = false;
            for (int m = 1; m <= 3; m++)
            {
                // The faces sit at -76, -52 and -28 from the right edge, neutral and hidden at
                // first.
                var face = SceneKit.UiImage(s, o, "Mood" + m, content.Picture("mood_neutral"), new Vector2(1, 0.5f), new Vector2(-100 + (m * 24), 0), new Vector2(22, 22));
                face.GetComponent<Image>()!.RaycastTarget = false;
                face.SetActive(false);
            }

            // Setting the same parent again moves the key tag behind its siblings in order, so it
            // is drawn over the portrait and faces added after it.
            o.Find("Key")!.SetParent(o);
            o.SetActive(false);
            made[i] = o;
        }

        var panel = SchoolUi.Panel(s, list, "DeleteContact", content, "panel_dark", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(253, 46));
        SchoolUi.Label(s, panel, "Text", "Delete the number?", new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(130, 30), 13, PhonePrefab.ScreenText);
        var delete = PhonePrefab.LabelButton(s, content, panel, LoadContacts.DeleteButtonName, "Delete", new Vector2(1, 0.5f), new Vector2(-54, 0), new Vector2(96, 36), Key.Delete, "Del", contacts.ClickDeleteContact);
        delete.Interactable = false;
        panel.SetActive(false);

        var note = SchoolUi.Label(s, list, "Note", "", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(240, 90), 14, PhonePrefab.ScreenText);
        list.SetActive(false);
        return new PhoneContacts(list, made, panel, note);
    }
}
