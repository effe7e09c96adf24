namespace Phalanx.Host.Ui;

/// <summary>
/// A list of handlers for one event of one node. Handlers with or without the context may be mixed;
/// adding the same handler twice calls it twice, removing takes out its last registration.
/// </summary>
public sealed class UiEventListener
{
    private readonly List<Delegate> handlers = new();

    public UiEventListener(UiNode owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public UiNode Owner { get; }
    public string Type { get; }
    public bool IsEmpty => handlers.Count == 0;
    public int Count => handlers.Count;

    public void Add(Action handler) => handlers.Add(handler);
    public void Add(Action<UiEventContext> handler) => handlers.Add(handler);

    public void Remove(Action handler) => RemoveLast(handler);
    public void Remove(Action<UiEventContext> handler) => RemoveLast(handler);

    /// <summary>Leaves exactly this one handler.</summary>
    public void Set(Action handler) { handlers.Clear(); handlers.Add(handler); }
    public void Set(Action<UiEventContext> handler) { handlers.Clear(); handlers.Add(handler); }

    public void Clear() => handlers.Clear();

    private void RemoveLast(Delegate handler)
    {
        for (int i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].Equals(handler)) { handlers.RemoveAt(i); return; }
    }

    /// <summary>Calls the handlers registered when the call starts, in order.</summary>
    public void Call(UiEventContext context)
    {
        if (handlers.Count == 0) return;
        var snapshot = handlers.ToArray();
        context.Sender = Owner;
        foreach (var h in snapshot)
        {
            switch (h)
            {
                case Action a: a(); break;
                case Action<UiEventContext> c: c(context); break;
            }
        }
    }

    public void Call(object? data = null) => Call(new UiEventContext(Owner) { Data = data });
}
