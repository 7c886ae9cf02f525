/*
 * Gathers the wording of the scripts' replies, as constants or, where a number or field name goes
 * in, as small formatting methods. ScriptForm and the scripts' own checks keep one of these texts
 * as the form's problem, and the script then sends it as its reply. Texts taken from ReplyWords
 * are changed there, not here.
 */
namespace Varnicle.Server.Scripts;

/// <summary>
/// Every text the scripts answer. The game shows sign-up and login replies unchanged, so those are
/// written for players; none of the login refusals may contain "Success", which the game takes for a login.
/// </summary>
public static class ReplyTexts
{
    public const string UserCreated = ReplyWords.UserCreated;
    public const string SignUpFieldsMissing = "Please fill in your name, e-mail and password.";
    public const string NameTaken = "That name is already taken. Please choose another one.";
    /// <summary>
    /// The limits are plain text here: changing them changes no check, so the wording and the rule
    /// must be changed together.
    /// </summary>
    public const string NameInvalid = "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.";
    public const string EmailInvalid = "Please enter a valid e-mail address, like name@example.com.";
    public const string PasswordTooShort = "Your password must be at least 8 characters long.";
    public const string PasswordTooCommon = "That password is one of the first that anyone would guess. Please choose one of your own.";
    public const string AgeInvalid = "Your age must be a whole number from 5 to 120, or left empty.";
    public const string RegisteredInvalid = "The sign-up date must be written as dd/MM/yyyy.";

    public const string LoginFieldsMissing = "Please enter your name and password.";
    /// <summary>
    /// Sent alike for an unknown name, a different letter case and a wrong password, so the reply
    /// does not tell which names exist.
    /// </summary>
    public const string LoginFailed = "Wrong name or password.";
    /// <summary>
    /// The wording is fixed; the actual wait goes to WriteRefusalAsync separately.
    /// </summary>
    public const string TooManyLogins = "Too many login attempts. Please wait a minute and try again.";
    public const string TooManyLoginsFromHere = "Too many failed logins from here. Please wait a moment and try again.";

    public const string Destroyed = ReplyWords.Destroyed;
    public const string NoSessionToEnd = "You are not logged in.";

    public const string NotLoggedIn = ReplyWords.NotLoggedIn;
    public const string OtherPlayer = "You can only do this for the player who is logged in.";

    public const string MoodSaved = ReplyWords.MoodSaved;
    public const string MoodInvalid = "The mood must be a whole number.";
    public const string KindInvalid = "The kind must be normal or max.";

    public const string ResultSaved = ReplyWords.ResultSaved;
    public const string ResultTooFast = "That result came too fast to count: take the time to read the question.";
    public const string ResultAlreadyCounted = "That question's result has already been counted.";
    public const string ResultInvalid = "The result must be qright or qwrong.";
    public const string QuestionNotServed = "That question was not given to you in this session, so its result does not count.";
    public const string QuestionServedTooLongAgo = "That question was given out too long ago for its result to count.";
    public const string QuestionUnknown = "There is no question with that id.";
    public const string QuestionMismatch = "The chapter or type does not match that question.";
    public const string QuestionRequestInvalid = "The view order and chapter must be whole numbers.";

    public const string NotAForm = "Please send the fields as a form.";
    public const string FormTooLarge = "The form is too large.";
    public const string FormUnreadable = "The form could not be read.";
    /// <summary>
    /// Names no field, unlike FieldHasControlCharacter, because here the form reader failed before
    /// any field could be looked at.
    /// </summary>
    public const string FormHasControlCharacter = "The form contains a character that is not allowed.";
    public const string ServerFault = "The server could not answer. Please try again.";

    /// <summary>The sign-up refusal, naming when sign-ups from here are possible again (in whole minutes, at least one).</summary>
    public static string TooManySignUps(TimeSpan retryAfter)
    {
        // 20 seconds round to 0 and are raised to 1; 90 seconds (1.5 minutes) give 2, and so do
        // 150 (2.5), as Math.Round takes halves to the even number.
        var minutes = Math.Max(1, (long)Math.Round(retryAfter.TotalMinutes));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Too many sign-ups from here. Please try again in {minutes} {(minutes == 1 ? "minute" : "minutes")}.");
    }

    /// <summary>
    /// Covers an empty field as well as an absent one. A field refused for another reason keeps
    /// that earlier text, since the form records only its first problem.
    /// </summary>
    public static string FieldMissing(string field) => $"The field {field} is missing.";

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: 2049 letters "é" make 4098 bytes and exceed
    /// 4096.
    /// </summary>
    public static string FieldTooLong(string field) => $"The field {field} is too long.";

    public static string FieldHasControlCharacter(string field) => $"The field {field} contains a character that is not allowed.";

    /// <summary>
    /// A repeated field is refused rather than one of its values being picked.
    /// </summary>
    public static string FieldRepeated(string field) => $"The field {field} was sent more than once.";

    /// <summary>
    /// Classmates are numbered from 1, so the count is also the last valid number: 5 gives "npc1 to
    /// npc5".
    /// </summary>
    public static string ClassmateUnknown(int count) => $"Unknown classmate: use npc1 to npc{count}.";
}
