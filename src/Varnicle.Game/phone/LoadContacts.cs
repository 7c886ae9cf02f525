using System.Collections;

namespace Varnicle.Game.Phone;

/// <summary>
/// The contacts app: one row per classmate who has once been happy, with the portrait, the first
/// name and the present mood as faces. In the number hunt the wanted classmate's row hands over his
/// number; when he asks for it to be deleted, the same row enables the delete panel's button. When
/// the stored contacts never came (no server, or a lost login) the screen says so, and without a
/// server they are asked for again each time the app opens.
/// </summary>
public sealed class LoadContacts : Component
{
    public const string DeleteButtonName = "DeleteButton";
    public const string SetContactScreenLine = "set contact screen";

    [Wired] private ClassmateActions[] classmates = [];
    [Wired] private SceneObject[] contactsInfo = [];
    [Wired] private Sprite? sadFace;
    [Wired] private Sprite? neutralFace;
    [Wired] private Sprite? happyFace;
    public SceneObject? randomClassmate;
    [Wired] private PlayerInteraction? playerInteraction;
    [Wired] private SceneObject? deleteContact;

    /// <summary>The line the screen shows instead of an empty list.</summary>
    [Wired] private Text? note;

    /// <summary>Where the classmates' stored moods, and with them the contacts, come from.</summary>
    [Wired] private SetClassmatesMood? stored;

    /// <summary>The contacts screen, to fill again when contacts asked for again arrive while it shows.</summary>
    [Wired] private SceneObject? screen;

    private bool asking;

    /// <summary>
    /// The builder's wiring step: the screen's rows and delete panel, the classmates in row order with
    /// the three faces of a mood, the player's missions, and the loader of the stored contacts.
    /// </summary>
    public void Wire(PhoneContacts rows, IReadOnlyList<ClassmateActions> classmates, MoodFaces faces, PlayerInteraction playerInteraction, SetClassmatesMood stored)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(faces);
        screen = rows.Screen;
        contactsInfo = [.. rows.Rows];
        deleteContact = rows.DeletePanel;
        note = rows.Note;
        this.classmates = [.. classmates];
        sadFace = faces.Sad;
        neutralFace = faces.Neutral;
        happyFace = faces.Happy;
        this.playerInteraction = playerInteraction;
        this.stored = stored;
    }

    /// <summary>The delete panel ("DeleteContact"), shown while a number is to be deleted.</summary>
    internal SceneObject? DeletePanel => deleteContact;

    public const string NoContacts = "No contacts yet. A classmate you have made happy gives you their number.";

    public void SetRandomClassmate(SceneObject? classmate) => randomClassmate = classmate;

    public SceneObject? GetRandomClassmate() => randomClassmate;

    /// <summary>Fills the rows from the classmates' present state; nothing is kept from the last opening.</summary>
    public void SetContactsScreen()
    {
        int row = 0;
        foreach (var classmate in classmates)
        {
            if (!classmate.firstHappyFace)
            {
                continue;
            }

            if (row >= contactsInfo.Length)
            {
                Services.Log.Warn($"The contacts screen has {contactsInfo.Length} rows; {classmate.GameObject.Name} has no row.");
                break;
            }

            var contact = contactsInfo[row++];
            contact.SetActive(true);
            var info = classmate.GetClassmateInfo();
            if (contact.Find("Classmate Image")?.GetComponent<Image>() is { } portrait)
            {
                portrait.Sprite = info.icon;
            }

            if (contact.Find("Classmate Name")?.GetComponent<Text>() is { } name)
            {
                name.Content = info.firstName;
            }

            SetMoodIcons(classmate.moodNow, contact);
            if (playerInteraction?.Missions.IsPhoneMission == true)
            {
                Services.Log.Info(SetContactScreenLine);
                bool wanted = randomClassmate is not null && classmate.GameObject == randomClassmate;
                SetInteractable(contact, wanted);
                if (wanted && playerInteraction.Missions.Current == Mission.DeleteNumber)
                {
                    deleteContact?.SetActive(true);
                    SetInteractable(deleteContact?.Find(DeleteButtonName), false);
                }
            }
        }

        if (note is not null)
        {
            note.Content = row > 0 ? "" : WhyNoContacts() ?? NoContacts;
        }

        for (; row < contactsInfo.Length; row++)
        {
            contactsInfo[row].SetActive(false);
        }
    }

    /// <summary>
    /// Why no contact can be listed yet when the stored ones never came, or null when they did. Without
    /// a server they are asked for again, and the screen fills once they are there.
    /// </summary>
    private string? WhyNoContacts()
    {
        switch (stored?.ContactsLoad)
        {
            case StoredLoad.Unreached:
                if (!asking)
                {
                    StartSequence(AskAgain(stored));
                }

                return PhoneLines.NoServer;
            case StoredLoad.LoginOver:
                return PhoneLines.LoginOver;
            default:
                return null;
        }
    }

    private IEnumerator AskAgain(SetClassmatesMood from)
    {
        asking = true;
        try
        {
            yield return from.GetNpcsMax();
        }
        finally
        {
            asking = false;
        }

        if (from.ContactsLoad == StoredLoad.Loaded && screen is { ActiveInHierarchy: true })
        {
            SetContactsScreen();
        }
    }

    /// <summary>Up to three faces for a mood: sad faces below 0, one neutral face at 0, happy faces above.</summary>
    public void SetMoodIcons(int mood, SceneObject contact)
    {
        if (mood is < ClassmateActions.MinMood or > ClassmateActions.MaxMood)
        {
            return;
        }

        var face = mood switch
        {
            < 0 => sadFace,
            0 => neutralFace,
            _ => happyFace,
        };
        int count = Math.Max(1, Math.Abs(mood));
        for (int i = 1; i <= 3; i++)
        {
            var icon = contact.Find("Mood" + i);
            icon?.SetActive(i <= count);
            if (i <= count && icon?.GetComponent<Image>() is { } image)
            {
                image.Sprite = face;
            }
        }
    }

    /// <summary>A row's tap: in the number hunt it hands over the number; when deleting it, it enables the delete button.</summary>
    public void ClickClassmateContact()
    {
        if (playerInteraction is null)
        {
            return;
        }

        if (playerInteraction.Missions.InNumberHunt)
        {
            Services.Log.Info("click classmate, complete mission");
            if (randomClassmate is null)
            {
                Services.Log.Warn("The number hunt has no wanted classmate; the number cannot be handed over.");
                return;
            }

            StartSequence(playerInteraction.CompleteMission4(randomClassmate));
        }
        else if (playerInteraction.Missions.Current == Mission.DeleteNumber)
        {
            SetInteractable(deleteContact?.Find(DeleteButtonName), true);
        }
    }

    /// <summary>The delete button: the number is deleted (the classmate stays a contact).</summary>
    public void ClickDeleteContact()
    {
        if (playerInteraction is not null)
        {
            StartSequence(playerInteraction.CompleteMission6());
        }

        deleteContact?.SetActive(false);
    }

    private static void SetInteractable(SceneObject? o, bool interactable)
    {
        if (o?.GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
