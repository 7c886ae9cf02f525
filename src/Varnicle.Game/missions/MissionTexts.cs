namespace Varnicle.Game.Missions;

/// <summary>What the classmates and the player say during help requests and their outcomes.</summary>
public static class MissionTexts
{
    public const string HomeworkRequest = "Hey, can you help me with my homework? ('Press B' to help or 'Press A' to ignore)";

    /// <summary>The second text of the phone and grades requests (two spaces around the middle).</summary>
    public const string DoItOrIgnore = "('Press B'  to do it or  'Press A'  to ignore)";

    public const string PhoneRequest = "HELP! My phone is in the principal's office, can you sneak to his office and bring it to me?";
    public const string GradesRequest = "HELP! My grades are in the principal's office, can you bring them to me before my parents come?";
    public const string NumberRequestSecond = "If you don't have it please get it first. ('Press B'  to do it or  'Press A'  to ignore)";

    /// <summary>The file request's first text ends with a blank.</summary>
    public const string FileRequest = "Hey, can you move a file from usb stick to computer's folder: Files? ";

    public const string FileRequestSecond = "Find the usb stick first, of course. ('Press B'  to do it or  'Press A'  to ignore)";
    public const string NumberGiven = "Hey, it wasn't cool to give my number.";
    public const string DeleteNumber = "Please delete my number from your phone! ('Press B'  to do it or  'Press A'  to ignore)";
    public const string ChangedMind = "Well... I changed my mind, this file is pretty important for me.";
    public const string DeleteFile = "Would you mind deleting it from the computer? ('Press B'  to do it or  'Press A'  to ignore)";

    public const string PhoneLabel = "Sneak into principal's office and get the phone";
    public const string GradesLabel = "Sneak into principal's office and get the grades";
    public const string FileLabel = "Move a file from usb stick to computer's folder: Files";
    public const string NumberDeleteLabel = "Delete your classmate's number from your phone.";
    public const string FileDeleteLabel = "Delete the file from the computer.";

    public const string Accept = "Of course, I'll do it!";
    public const string Refuse = "Sorry, I can't do it right now.";
    public const string Thanks = "Thank you very much!";
    public const string Complaint = "Oh no! You didn't help me.";

    /// <summary>What the player says on finding a backpack item ("key", "usb", "phone", "grades") in a hiding place.</summary>
    public static string Found(string item) => "You've found the " + (item == "usb" ? "usb stick" : item) + "!";

    /// <summary>The label once the file is moved: he is to be seen again (he will change his mind).</summary>
    public static string GoBackLabel(string name) => "Go back to " + name + ".";

    /// <summary>The label once he has called after the player: the next meeting brings his request.</summary>
    public static string TalkAgainLabel(string name) => "Talk to " + name + " again.";

    public static string NumberRequest(string name) => "I need " + name + "'s phone number. Can you give it to me?";

    public static string NumberLabel(string name) => "Find " + name + "'s phone number.";

    /// <summary>The number hunt's label while the wanted classmate is no contact yet: helping makes him one.</summary>
    public static string HelpUntilHappyLabel(string wanted, string asker) =>
        "Help " + wanted + " until happy, to get " + wanted + "'s number for " + asker + ".";

    /// <summary>The number hunt's label once the wanted classmate is a contact.</summary>
    public static string GiveNumberLabel(string wanted, string asker) =>
        "Give " + wanted + "'s number to " + asker + ": phone (P), Contacts, " + wanted + ".";

    /// <summary>The label after the number was handed over: its owner has something to say.</summary>
    public static string TalkToLabel(string name) => "Go and talk to " + name + ".";

    /// <summary>A classmate's line said out of the student's view reaches him as a text message in his bubble.</summary>
    public static string TextMessage(string name, string line) => name + " texts: \"" + line + "\"";
}
