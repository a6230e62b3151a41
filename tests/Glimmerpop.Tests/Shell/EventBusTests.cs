/*
 * Pins down the delivery rules of EventManager: order, duplicates, identity, exceptions, nested
 * events and changes to the list during a delivery. Listeners write what they hear into one shared
 * list, so a single comparison checks both who was told and in which order. The bus is static, so
 * it is reset around each test. Delivery is synchronous, which is why the tests can compare the
 * list right after raising an event.
 */
using Glimmerpop.Platform;
using Glimmerpop.Cosmetics;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class EventBusTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    readonly List<string> _heard = new();

    public EventBusTests() => EventManager.Reset();
    public void Dispose() => EventManager.Reset();

    /// <summary>Writes "name:what" into the shared list for every event it hears.</summary>
    sealed class Listener(string name, List<string> heard) : EventListener<GameEvent>, EventListener<LoggedInEvent>
    {
        /// <summary>
        /// Runs after the event has been written down, so a test can throw, raise or change
        /// subscriptions from inside a delivery and still see that this listener was reached.
        /// </summary>
        public Action<GameEvent>? OnGameEvent;

        public void OnEvent(GameEvent newEvent)
        {
            heard.Add($"{name}:{newEvent.eventType}");
            OnGameEvent?.Invoke(newEvent);
        }

        public void OnEvent(LoggedInEvent newEvent) => heard.Add($"{name}:login");
    }

    /// <summary>
    /// The listeners of one test share a list; separate lists would lose the order between them.
    /// </summary>
    Listener NewListener(string name) => new(name, _heard);

    static void Raise(GameEventType type = GameEventType.Gems) => EventManager.TriggerEvent(new GameEvent(type));

    [Fact]
    public void Subscribing_twice_delivers_once()
    {
        var a = NewListener("A");
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<GameEvent>(a);
        Raise();
        Assert.Equal(["A:Gems"], _heard);
    }

    [Fact]
    public void Listeners_are_called_in_subscription_order_and_a_resubscribed_one_goes_last()
    {
        var (a, b, c) = (NewListener("A"), NewListener("B"), NewListener("C"));
        // The type argument must be named because Listener implements EventListener for two event
        // types, so the compiler cannot infer which one is meant.
        foreach (var l in new[] { a, b, c }) EventManager.AddListener<GameEvent>(l);
        Raise();
        EventManager.RemoveListener<GameEvent>(b);
        EventManager.AddListener<GameEvent>(b);
        // A different kind marks the second round, so its entries can be told from those of the
        // first in the same list.
        Raise(GameEventType.Lives);

        Assert.Equal(["A:Gems", "B:Gems", "C:Gems", "A:Lives", "C:Lives", "B:Lives"], _heard);
    }

    [Fact]
    public void Removing_the_last_listener_removes_the_type()
    {
        var (a, stranger) = (NewListener("A"), NewListener("stranger"));
        EventManager.AddListener<GameEvent>(a);

        EventManager.RemoveListener<GameEvent>(stranger); // never subscribed: nothing changes
        EventManager.RemoveListener<LoggedInEvent>(a);    // type without an entry: nothing changes
        Assert.True(EventManager.SubscriptionExists(typeof(GameEvent), a));

        EventManager.RemoveListener<GameEvent>(a);
        // The dictionary is examined directly, since SubscriptionExists would also be false for an
        // entry left behind with an empty list.
        Assert.False(EventManager._subscribersList.ContainsKey(typeof(GameEvent)));
        Assert.False(EventManager.SubscriptionExists(typeof(GameEvent), a));
        Assert.False(EventManager.SubscriptionExists(typeof(GameEvent), stranger));
        Raise();
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_listener_of_two_types_hears_each_event_only_through_its_own_type()
    {
        var a = NewListener("A");
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<LoggedInEvent>(a);

        Raise(GameEventType.Sound);
        EventManager.TriggerEvent(new LoggedInEvent());
        // Only the GameEvent subscription ends. The Music event is therefore missing from the
        // list, while the second login still arrives.
        EventManager.RemoveListener<GameEvent>(a);
        Raise(GameEventType.Music);
        EventManager.TriggerEvent(new LoggedInEvent());

        Assert.Equal(["A:Sound", "A:login", "A:login"], _heard);
    }

    [Fact]
    public void Raising_an_event_nobody_listens_to_is_silent()
    {
        var a = NewListener("A");
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<LoggedInEvent>(a);

        // Other types do have listeners here, so the bus is not empty; only the raised type lacks
        // an entry.
        var thrown = Record.Exception(() => EventManager.TriggerEvent(new PurchaseSuccessEvent("gems_100")));

        Assert.Null(thrown);
        Assert.Empty(_heard);   // listeners of other types hear nothing of it
        Assert.False(EventManager._subscribersList.ContainsKey(typeof(PurchaseSuccessEvent)));   // and raising it subscribed nobody
    }

    /// <summary>
    /// A record compares by its fields, so two instances with the same name and list are equal.
    /// That makes it possible to tell a search by identity from one by equality.
    /// </summary>
    sealed record EqualListener(string Name, List<string> Heard) : EventListener<PurchaseBoosterEvent>
    {
        public void OnEvent(PurchaseBoosterEvent newEvent) => Heard.Add($"{Name}:{newEvent.productIndex}");
    }

    [Fact]
    public void Listeners_are_told_apart_by_identity_not_equality()
    {
        var first = new EqualListener("same", _heard);
        var twin = new EqualListener("same", _heard);
        // Confirms the premise: without this equality the rest of the test would prove nothing
        // about identity.
        Assert.Equal(first, twin);

        EventManager.AddListener(first);
        Assert.False(EventManager.SubscriptionExists(typeof(PurchaseBoosterEvent), twin));
        // If the bus compared with Equals, the twin would count as a second subscription of the
        // first and be dropped, leaving one entry in the list instead of two.
        EventManager.AddListener(twin);
        EventManager.TriggerEvent(new PurchaseBoosterEvent(2));
        Assert.Equal(["same:2", "same:2"], _heard);

        // The twin was added last. A removal by equality could hit the first listener instead, so
        // both are checked afterwards.
        EventManager.RemoveListener(twin);
        Assert.True(EventManager.SubscriptionExists(typeof(PurchaseBoosterEvent), first));
        Assert.False(EventManager.SubscriptionExists(typeof(PurchaseBoosterEvent), twin));
    }

    [Fact]
    public void A_throwing_listener_ends_the_delivery_and_the_raiser_sees_the_exception()
    {
        var (a, b, c) = (NewListener("A"), NewListener("B"), NewListener("C"));
        b.OnGameEvent = _ => throw new InvalidOperationException("label broke");
        foreach (var l in new[] { a, b, c }) EventManager.AddListener<GameEvent>(l);

        // TriggerEvent calls the listeners directly and does not catch, so the exception travels
        // through it to the code that raised the event.
        var error = Assert.Throws<InvalidOperationException>(() => Raise());
        Assert.Equal("label broke", error.Message);
        // B writes its entry before it throws, so it is listed; C comes after it and is never
        // reached.
        Assert.Equal(["A:Gems", "B:Gems"], _heard);
        Assert.True(EventManager.SubscriptionExists(typeof(GameEvent), c)); // the bus itself is unharmed
    }

    [Fact]
    public void An_event_raised_inside_a_delivery_is_delivered_at_once_nested_in_it()
    {
        var (a, b) = (NewListener("A"), NewListener("B"));
        // The check for Gems ends the recursion: A also hears the nested Lives event and would
        // otherwise raise another one without end.
        a.OnGameEvent = e => { if (e.eventType == GameEventType.Gems) Raise(GameEventType.Lives); };
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<GameEvent>(b);

        Raise(GameEventType.Gems);

        // A hears Gems and raises Lives, which reaches both A and B before the outer delivery goes
        // on. B therefore hears Lives first and Gems second, the reverse of the order in which
        // they were raised.
        Assert.Equal(["A:Gems", "A:Lives", "B:Lives", "B:Gems"], _heard);
    }

    // Changes to the list during a delivery: who hears this event, and who hears the next one.
    public static TheoryData<string, string[], string[]> ChangesDuringDelivery => new()
    {
        // A listener leaving by itself: the rest are still told, it hears nothing more.
        { "B removes B", ["A:Gems", "B:Gems", "C:Gems"], ["A:Lives", "C:Lives"] },
        // A listener removed by an earlier one is hidden already, so it is skipped.
        { "A removes C", ["A:Gems", "B:Gems"], ["A:Lives", "B:Lives"] },
        // A listener removed after it was told is not told twice, nor are the ones after it skipped.
        { "C removes A", ["A:Gems", "B:Gems", "C:Gems"], ["B:Lives", "C:Lives"] },
        // A listener joining meanwhile hears the next event, not this one.
        { "A adds D", ["A:Gems", "B:Gems", "C:Gems"], ["A:Lives", "B:Lives", "C:Lives", "D:Lives"] },
        // Leaving and joining again moves it to the end; it has been told already.
        { "A re-adds A", ["A:Gems", "B:Gems", "C:Gems"], ["B:Lives", "C:Lives", "A:Lives"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringDelivery))]
    public void Subscribing_and_unsubscribing_during_a_delivery_is_safe(string change, string[] firstEvent, string[] nextEvent)
    {
        // D is created along with the others but not subscribed, so it is heard only in the row
        // where A adds it.
        var listeners = new[] { "A", "B", "C", "D" }.ToDictionary(n => n, NewListener);
        foreach (var name in new[] { "A", "B", "C" }) EventManager.AddListener<GameEvent>(listeners[name]);

        var words = change.Split(' ');
        // "A re-adds A" gives actor A, verb "re-adds" and subject A. The three words must be
        // parted by single spaces, and the names must be keys of the dictionary.
        var (actor, verb, subject) = (listeners[words[0]], words[1], listeners[words[2]]);
        actor.OnGameEvent = e =>
        {
            // The change is made only during the first event, so the Lives event shows the settled
            // list and is not disturbed by a second change.
            if (e.eventType != GameEventType.Gems) return;
            if (verb == "removes") EventManager.RemoveListener<GameEvent>(subject);
            if (verb == "adds") EventManager.AddListener<GameEvent>(subject);
            if (verb == "re-adds")
            {
                EventManager.RemoveListener<GameEvent>(subject);
                EventManager.AddListener<GameEvent>(subject);
            }
        };

        Raise(GameEventType.Gems);
        Assert.Equal(firstEvent, _heard);
        // Emptied so that the second comparison holds only what the next event brought.
        _heard.Clear();
        Raise(GameEventType.Lives);
        Assert.Equal(nextEvent, _heard);
    }

    [Fact]
    public void The_register_subscribes_and_unsubscribes_the_caller()
    {
        var a = NewListener("A");
        // The same helper is called once as an extension method and once as a plain static call.
        // The type argument decides which of the two subscriptions starts.
        a.StartEventListener<GameEvent>();
        EventRegister.StartEventListener<LoggedInEvent>(a);
        Raise();
        EventManager.TriggerEvent(new LoggedInEvent());

        // Stops only the GameEvent subscription, so the second Gems event leaves no entry but the
        // second login does.
        a.StopEventListener<GameEvent>();
        Raise();
        EventManager.TriggerEvent(new LoggedInEvent());

        Assert.Equal(["A:Gems", "A:login", "A:login"], _heard);
    }

    [Fact]
    public void Event_values_carry_their_fields_by_copy()
    {
        var dress = new DressUpPark(5, 10, "Dress5");
        // A list of objects holds three unrelated event types in one sequence, so the order across
        // types is checked too.
        var received = new List<object>();
        var listener = new Catcher(received);
        EventManager.AddListener<UpdateDressUpEvent>(listener);
        EventManager.AddListener<ChallengeEndingEvent>(listener);
        EventManager.AddListener<UpdateCloudRecordEvent>(listener);

        EventManager.TriggerEvent(new UpdateDressUpEvent(dress));
        EventManager.TriggerEvent(new ChallengeEndingEvent(ChallengeEndingEventType.Remain5Min));
        EventManager.TriggerEvent(new UpdateCloudRecordEvent(12));

        // The expected events are newly built, so the comparison rests on the values they carry.
        Assert.Equal([new UpdateDressUpEvent(dress), new ChallengeEndingEvent(ChallengeEndingEventType.Remain5Min), new UpdateCloudRecordEvent(12)], received);
        // The payload is the very object that was passed in: the event hands on the reference and
        // does not clone the park.
        Assert.Same(dress, ((UpdateDressUpEvent)received[0]).data);
    }

    /// <summary>
    /// Each overload serves one event type, and the bus picks it by the type of the event, so the
    /// three subscriptions must be made separately.
    /// </summary>
    sealed class Catcher(List<object> received)
        : EventListener<UpdateDressUpEvent>, EventListener<ChallengeEndingEvent>, EventListener<UpdateCloudRecordEvent>
    {
        public void OnEvent(UpdateDressUpEvent newEvent) => received.Add(newEvent);
        public void OnEvent(ChallengeEndingEvent newEvent) => received.Add(newEvent);
        public void OnEvent(UpdateCloudRecordEvent newEvent) => received.Add(newEvent);
    }

    // Kinds are compared and stored as numbers by other code, so their values are fixed.
    [Theory]
    [InlineData(GameEventType.ShopBooster, 0)]
    [InlineData(GameEventType.IngameScore, 1)]
    [InlineData(GameEventType.TargetBlocks, 2)]
    [InlineData(GameEventType.TargetIngredient1, 3)]
    [InlineData(GameEventType.TargetIngredient2, 4)]
    [InlineData(GameEventType.TargetScore, 5)]
    [InlineData(GameEventType.Lives, 6)]
    [InlineData(GameEventType.Gems, 7)]
    [InlineData(GameEventType.Sound, 8)]
    [InlineData(GameEventType.Music, 9)]
    public void Game_event_kinds_keep_their_numbers(GameEventType kind, int value) => Assert.Equal(value, (int)kind);
}
