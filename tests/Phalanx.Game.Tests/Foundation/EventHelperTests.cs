/*
 * Pins how EventHelper delivers events by name: the order of calls, the kinds of payload, and what
 * happens when a callback edits the list, raises again or throws. Callbacks append marks to calls,
 * and a test compares those marks with the expected sequence. xUnit builds a new instance of the
 * class for each test, so calls starts empty.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tests.Foundation;

public class EventHelperTests
{
    private readonly List<string> calls = new();

    private static EventHelper Bus => EventHelper.Inst;

    private void A() => calls.Add("A");
    private void B() => calls.Add("B");

    [Fact]
    public void Twice_added_is_twice_called_and_one_removal_takes_out_the_last_registration()
    {
        Bus.Add("X", A);
        Bus.Add("X", B);
        Bus.Add("X", A);
        Bus.On("X");
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        calls.Clear();
        // The list is A, B, A here. Taking out the last A leaves A, B, while taking out the first
        // would leave B, A, so the order below tells the two apart.
        Bus.Remove("X", A);
        Bus.On("X");
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void The_three_payload_kinds_are_separate_and_an_unknown_name_reaches_nobody()
    {
        object? one = null;
        object?[]? many = null;
        // The casts choose the overload, since an untyped lambda would fit more than one kind of
        // callback.
        Bus.Add("X", (Action<object?>)(o => one = o));
        Bus.Add("X", (Action<object?[]>)(a => many = a));

        Bus.On("X");
        Bus.On("Y", 5);
        Assert.Null(one);
        Assert.Null(many);

        Bus.On("X", 5);
        Assert.Equal(5, one);
        Assert.Null(many);

        var args = new object?[] { 1, 2 };
        // The static type object?[] selects the array overload, and Same shows that the callback
        // gets the raiser's own array.
        Bus.On("X", args);
        Assert.Same(args, many);
    }

    [Fact]
    public void A_one_value_event_reaches_typed_and_any_value_callbacks_in_the_order_they_were_added()
    {
        // Kept in a local so that Unlisten can later be given the very delegate that was
        // registered.
        Action<int> typed = id => calls.Add("typed " + id);
        GameEvents.GuideClick.Listen(typed);
        Bus.Add(GameEvents.GuideClick.Name, (object? o) => calls.Add("any " + o));
        GameEvents.GuideClick.Listen(id => calls.Add("second " + id));

        GameEvents.GuideClick.Raise(5);
        Bus.On(GameEvents.GuideClick.Name, 6);
        Assert.Equal(new[] { "typed 5", "any 5", "second 5", "typed 6", "any 6", "second 6" }, calls);

        // A value of another type raised by name is not the event's payload: only the any-value callback hears it.
        calls.Clear();
        Bus.On(GameEvents.GuideClick.Name, "six");
        // The cast makes null a single value instead of a null array. It is no int, so typed stays
        // silent, and "any " + null leaves just "any ".
        Bus.On(GameEvents.GuideClick.Name, (object?)null);
        Assert.Equal(new[] { "any six", "any " }, calls);

        calls.Clear();
        GameEvents.GuideClick.Unlisten(typed);
        GameEvents.GuideClick.Raise(7);
        Assert.Equal(new[] { "any 7", "second 7" }, calls);
    }

    [Fact]
    public void A_raise_calls_the_list_as_it_stood_when_the_raise_began()
    {
        Action? selfRemoving = null;
        // The variable is declared first so that the lambda can refer to itself when it runs.
        selfRemoving = () => { calls.Add("self"); Bus.Remove("X", selfRemoving!); };
        Action late = () => calls.Add("late");
        Action added = () => calls.Add("added");
        Bus.Add("X", selfRemoving);
        Bus.Add("X", () => { calls.Add("remover"); Bus.Remove("X", late); Bus.Add("X", added); });
        Bus.Add("X", late);

        Bus.On("X");
        Assert.Equal(new[] { "self", "remover", "late" }, calls);

        calls.Clear();
        // The first raise left remover and added in the list. Remover adds added once more during
        // this raise, but that second copy is not called until a later one.
        Bus.On("X");
        Assert.Equal(new[] { "remover", "added" }, calls);
    }

    [Fact]
    public void A_nested_raise_runs_to_its_end_before_the_outer_one_goes_on()
    {
        Bus.Add("Outer", () => { calls.Add("o1"); Bus.On("Inner"); });
        Bus.Add("Outer", () => calls.Add("o2"));
        Bus.Add("Inner", () => calls.Add("i"));
        Bus.On("Outer");
        Assert.Equal(new[] { "o1", "i", "o2" }, calls);
    }

    [Fact]
    public void Array_callbacks_share_one_array_so_a_change_is_seen_by_later_ones()
    {
        Bus.Add("T", (Action<object?[]>)(a => a[1] = 7));
        Bus.Add("T", (Action<object?[]>)(a => calls.Add(a[1]!.ToString()!)));
        Bus.On("T", new object?[] { "kind", 1 });
        Assert.Equal(new[] { "7" }, calls);
    }

    [Fact]
    public void Removing_what_was_never_added_changes_nothing_and_a_name_emptied_can_be_used_again()
    {
        Bus.Remove("Never", A);
        Bus.Add("X", A);
        Bus.Remove("X", B);
        Bus.Remove("X", A);
        Bus.On("X");
        Assert.Empty(calls);

        Bus.Add("X", B);
        Bus.On("X");
        Assert.Equal(new[] { "B" }, calls);
    }

    [Fact]
    public void A_failing_callback_ends_the_raise_and_reaches_the_raiser()
    {
        Bus.Add("X", () => throw new InvalidOperationException("bad"));
        Bus.Add("X", A);
        // Throws demands the exact type, so an exception wrapped on its way to the raiser would
        // fail here.
        Assert.Throws<InvalidOperationException>(() => Bus.On("X"));
        Assert.Empty(calls);
    }
}
