namespace OrvikMethod;

/// <summary>
/// A finite-state machine with string-named states and transitions. Firing an event runs the current state's
/// exit action, the transition's action and the target's enter action, in that order.
/// </summary>
public class StateContext
{
    /// <summary>Stands in for every absent action.</summary>
    public static readonly Action Empty = static () => { };

    public readonly List<Event> events = new();
    public readonly List<State> states = new();
    public State? state;

    public string? StateName => state?.Name;

    public void CreateState(string name, Action? exitAction, Action? enterAction)
    {
        states.Add(new State(name, exitAction ?? Empty, enterAction ?? Empty));
    }

    public void CreateEvent(string eventName, string start, string end) => CreateEvent(eventName, start, end, Empty);

    public void CreateEvent(string eventName, string start, string end, Action? action)
    {
        var from = FindState(start);
        var to = FindState(end);
        var created = new Event(eventName, to, action ?? Empty);
        from.AddLast(created);
        events.Add(created);
    }

    public void SetStartState(string name)
    {
        state = FindState(name);
    }

    /// <summary>Takes the first transition of the current state named <paramref name="eventName"/>; none: nothing happens.</summary>
    public void UpdataState(string eventName)
    {
        var current = state ?? throw new InvalidOperationException("SetStartState must be called before UpdataState(\"" + eventName + "\").");
        for (var e = current.First; e != null; e = e.next)
        {
            if (string.Equals(e.name, eventName, StringComparison.Ordinal))
            {
                current.exitAction();
                e.action();
                // The machine is in the target before its enter action runs, so an event fired from that
                // action starts from the target and is not overwritten afterwards.
                state = e.end;
                e.end.enterAction();
                return;
            }
        }
    }

    private State FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        throw new ArgumentException("No state named '" + name + "'.", nameof(name));
    }

    public class State
    {
        public Action exitAction;
        public Action enterAction;

        /// <summary>Head of this state's outgoing events, linked through <see cref="Event.next"/>.</summary>
        public Event? First;

        public string Name;

        public State(string name, Action exitAction, Action enterAction)
        {
            Name = name;
            this.exitAction = exitAction;
            this.enterAction = enterAction;
        }

        public void AddLast(Event last)
        {
            if (First == null)
            {
                First = last;
                return;
            }
            var tail = First;
            while (tail.next != null)
            {
                tail = tail.next;
            }
            tail.next = last;
        }
    }

    public class Event
    {
        public Action action;
        public State end;
        public Event? next;
        public string name;

        public Event(string name, State end, Action action)
        {
            this.name = name;
            this.end = end;
            this.action = action;
        }
    }
}
