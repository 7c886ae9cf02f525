namespace Varnicle.LoadGen;

/// <summary>The requests the load generator measures.</summary>
public enum Endpoint
{
    Bare,
    GetQuestion,
    UpdateStats,
    UpdateNpc,
    GetNpcs,
    GetPlaceStats,
}
