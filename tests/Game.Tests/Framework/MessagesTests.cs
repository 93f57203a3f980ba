/*
 * Tests the static message bus, which calls subscribers synchronously in subscription order. The
 * bus is shared state, so the constructor opens it and Dispose closes it; xUnit builds a new
 * instance for each test, which gives each one an empty bus and an empty `calls` list. The
 * callbacks A, B and C append their letter, so the list shows who was called and in what order.
 */
using Game;

namespace DuskHouse.Game.Tests.Framework;

public class MessagesTests : IDisposable
{
    readonly List<string> calls = new();

    public MessagesTests() => Messages.Initialize();

    public void Dispose() => Messages.Deinitialize();

    void A(object? sender, object? param) => calls.Add("a");
    void B(object? sender, object? param) => calls.Add("b");
    void C(object? sender, object? param) => calls.Add("c");

    [Fact]
    public void The_same_subscription_twice_is_called_twice_and_one_unsubscribe_leaves_one()
    {
        Messages.Subscribe(MessageID.Player.Died, this, A);
        // Subscriptions are not merged: each entry is delivered to separately, and Unsubscribe
        // takes away one matching pair of listener and method.
        Messages.Subscribe(MessageID.Player.Died, this, A);
        Messages.Send(MessageID.Player.Died, null, null);
        Assert.Equal(["a", "a"], calls);

        calls.Clear();
        Messages.Unsubscribe(MessageID.Player.Died, this, B); // another method removes nothing
        Messages.Unsubscribe(MessageID.Player.Died, new object(), A); // another listener removes nothing
        Messages.Unsubscribe(MessageID.Player.Died, this, A);
        Messages.Send(MessageID.Player.Died, null, null);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void A_callback_that_unsubscribes_itself_skips_the_one_behind_it_for_that_delivery_only()
    {
        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action<object?, object?>? self = null;
        self = (s, p) =>
        {
            calls.Add("self");
            Messages.Unsubscribe(MessageID.Noise.Appeared, this, self!);
        };
        Messages.Subscribe(MessageID.Noise.Appeared, this, self);
        Messages.Subscribe(MessageID.Noise.Appeared, this, B);
        Messages.Subscribe(MessageID.Noise.Appeared, this, C);
        Messages.Send(MessageID.Noise.Appeared, null, null);
        // Removing "self" at position 0 moves B into its place while delivery steps on to position
        // 1, which is now C. B is missed this time and is back in the next Send.
        Assert.Equal(["self", "c"], calls);
        calls.Clear();
        Messages.Send(MessageID.Noise.Appeared, null, null);
        Assert.Equal(["b", "c"], calls);
    }

    [Fact]
    public void After_deinitialize_nothing_is_delivered_and_a_new_bus_starts_empty()
    {
        Messages.Subscribe(MessageID.Game.Message, this, A);
        Messages.Deinitialize();
        // Subscribing and sending without a bus do not throw, and neither subscription carries
        // over to the bus opened next.
        Messages.Subscribe(MessageID.Game.Message, this, B);
        Messages.Send(MessageID.Game.Message, null, null);
        Messages.Initialize();
        Messages.Send(MessageID.Game.Message, null, null);
        Assert.Empty(calls);
    }

    [Fact]
    public void Sender_and_param_arrive_and_a_throwing_callback_ends_the_delivery()
    {
        object? sender = null, param = null;
        Messages.Subscribe(MessageID.Player.Crouch, this, (s, p) => (sender, param) = (s, p));
        Messages.Subscribe(MessageID.Player.Crouch, this, (s, p) => throw new InvalidOperationException("boom"));
        Messages.Subscribe(MessageID.Player.Crouch, this, C);
        // The exception reaches the sender. The first callback has already stored its values by
        // then, and C, behind the throwing one, is never reached.
        Assert.Throws<InvalidOperationException>(() => Messages.Send(MessageID.Player.Crouch, "me", true));
        Assert.Equal("me", sender);
        Assert.Equal(true, param);
        Assert.Empty(calls);
    }

    [Theory]
    [InlineData("enemy.koncked.down")]
    [InlineData("tutorial.triger.enter")]
    public void Misspelled_names_are_the_names_on_the_bus(string name)
    {
        Assert.Contains(name, new[] { MessageID.Enemy.KnockedDown, MessageID.Tutorial.TriggerEnter });
        Messages.Subscribe(name, this, A);
        // Sends the correctly spelled name, for example "enemy.knocked.down", which has no
        // subscriber. Correcting the spelling in one place would therefore silently cut off
        // whoever still uses the constant.
        Messages.Send(name.Replace("koncked", "knocked").Replace("triger", "trigger"), null, null);
        Assert.Empty(calls);
        Messages.Send(name, null, null);
        Assert.Equal(["a"], calls);
    }
}
