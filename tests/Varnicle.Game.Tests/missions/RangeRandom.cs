namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// A random source scripted per range: a story says what the mission draw, the question type
/// draw or the number hunt's pick return, without counting the shuffles that run at scene start.
/// A range with nothing queued answers its lowest value.
/// </summary>
internal sealed class RangeRandom : IRandomSource
{
    private readonly Dictionary<(int, int), Queue<int>> queued = [];

    /// <summary>The mission draw of a help request (1 to 5).</summary>
    public RangeRandom Missions(params int[] values) => On(1, 6, values);

    /// <summary>The draw of the question type: 0 multiple choice, 1 code entry, 2 gap filling.</summary>
    public RangeRandom QuestionTypes(params int[] values) => On(0, 3, values);

    /// <summary>The draw of the kind asked for instead when the server has no gap question: 0 multiple choice, 1 code entry.</summary>
    public RangeRandom InsteadOfGap(params int[] values) => On(0, 2, values);

    public RangeRandom On(int minInclusive, int maxExclusive, params int[] values)
    {
        if (!queued.TryGetValue((minInclusive, maxExclusive), out var q))
        {
            q = new Queue<int>();
            queued[(minInclusive, maxExclusive)] = q;
        }

        foreach (int v in values)
        {
            q.Enqueue(v);
        }

        return this;
    }

    /// <summary>Every draw asked for, in order, as (min, max) ranges.</summary>
    public List<(int Min, int Max)> Asked { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (queued.TryGetValue((minInclusive, maxExclusive), out var q) && q.TryDequeue(out int v))
        {
            return v;
        }

        return minInclusive;
    }
}
