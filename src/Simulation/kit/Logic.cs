namespace OrvikMethod;

/// <summary>A switch over predicate/action pairs and a plain map.</summary>
public static class Logic
{
    /// <summary>
    /// Runs the action of every condition that holds for <paramref name="input"/>, in order (only the first when
    /// <paramref name="single"/>); <paramref name="_else"/> runs when none held.
    /// </summary>
    public static void Swich<T>(T input, Func<T, bool>[] condition, Action[] actions, Action? _else, bool single)
    {
        if (condition.Length != actions.Length)
        {
            throw new ArgumentException(string.Format("condition.Length={0}，but actions.Length={1}", condition.Length, actions.Length));
        }
        bool any = false;
        for (int i = 0; i < condition.Length; i++)
        {
            if (condition[i](input))
            {
                any = true;
                actions[i]();
                if (single)
                {
                    return;
                }
            }
        }
        if (!any)
        {
            _else?.Invoke();
        }
    }

    public static void Swich<T>(T input, Tuple<Func<T, bool>, Action>[] actions, Action? _else, bool single)
    {
        bool any = false;
        foreach (var pair in actions)
        {
            if (pair.Item1(input))
            {
                any = true;
                pair.Item2();
                if (single)
                {
                    return;
                }
            }
        }
        if (!any)
        {
            _else?.Invoke();
        }
    }

    public static IEnumerable<Tout> Map<Tin, Tout>(IEnumerable<Tin> input, Func<Tin, Tout> conversion)
    {
        var result = new List<Tout>();
        foreach (var item in input)
        {
            result.Add(conversion(item));
        }
        return result;
    }
}
