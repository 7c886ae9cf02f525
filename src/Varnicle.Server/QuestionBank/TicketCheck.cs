namespace Varnicle.Server.QuestionBank;

/// <summary>What a question id sent back with a result says about where the question came from.</summary>
public enum TicketCheck
{
    /// <summary>Served to this session within the ticket lifetime.</summary>
    Valid,

    /// <summary>Not an id this server gave to this session (a bare number, another session's, altered).</summary>
    NotServed,

    /// <summary>Served to this session, but too long ago.</summary>
    Expired,
}
