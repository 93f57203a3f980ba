namespace Game;

/// <summary>
/// The level's synchronous message bus. Publishing calls every subscriber of the name, in subscription order,
/// before it returns. It exists from the level root's first frame until the root is destroyed.
/// </summary>
public sealed class Messages
{
    // one bus per thread, so each test's host has its own; the game itself runs on one thread
    [ThreadStatic] static Messages? m_Instance;

    readonly List<MessageData> m_MessageData = new(128);

    /// <summary>One entry per name ever subscribed to; entries stay even when their subscriber list empties.</summary>
    internal sealed class MessageData(string messageID)
    {
        public readonly string MessageID = messageID;
        public readonly List<ReceiverData> Subscribers = new();
    }

    internal readonly struct ReceiverData(object receiver, Action<object?, object?> callback)
    {
        public readonly object Receiver = receiver;
        public readonly Action<object?, object?> Callback = callback;
    }

    /// <summary>True while a bus exists.</summary>
    public static bool IsInitialized => m_Instance != null;

    /// <summary>Creates a new bus and makes it the current one; the previous bus and its subscriptions are dropped.</summary>
    public static void Initialize() => m_Instance = new Messages();

    /// <summary>Empties and drops the current bus.</summary>
    public static void Deinitialize()
    {
        if (m_Instance == null)
            return;
        m_Instance.m_MessageData.Clear();
        m_Instance = null;
    }

    public static void Subscribe(string messageID, object listener, Action<object?, object?> onMessageReceived)
    {
        var bus = m_Instance;
        if (bus == null)
            return;
        var data = bus.GetMessageData(messageID);
        if (data == null)
        {
            data = new MessageData(messageID);
            bus.m_MessageData.Add(data);
        }
        data.Subscribers.Add(new ReceiverData(listener, onMessageReceived));
    }

    /// <summary>Removes the first subscription of this listener with an equal callback (same target and method).</summary>
    public static void Unsubscribe(string messageID, object subscriber, Action<object?, object?> onMessageReceived)
    {
        var data = m_Instance?.GetMessageData(messageID);
        if (data == null)
            return;
        var subscribers = data.Subscribers;
        for (int i = 0; i < subscribers.Count; i++)
        {
            if (ReferenceEquals(subscribers[i].Receiver, subscriber) && subscribers[i].Callback.Equals(onMessageReceived))
            {
                subscribers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Calls every subscriber of <paramref name="messageID"/>. The list is walked live: a subscriber removed during
    /// delivery shifts the ones behind it forward (the next one is skipped this time), one added is called too.
    /// A callback's exception ends the delivery and reaches the publisher.
    /// </summary>
    public static void Send(string messageID, object? sender, object? param)
    {
        var bus = m_Instance;
        if (bus == null)
            return;
        Trace?.Invoke(messageID, sender, param);
        var data = bus.GetMessageData(messageID);
        if (data == null)
            return;
        var subscribers = data.Subscribers;
        for (int i = 0; i < subscribers.Count; i++)
            subscribers[i].Callback(sender, param);
    }

    internal MessageData? GetMessageData(string messageID)
    {
        for (int i = 0; i < m_MessageData.Count; i++)
            if (string.Equals(m_MessageData[i].MessageID, messageID, StringComparison.Ordinal))
                return m_MessageData[i];
        return null;
    }

    /// <summary>Called once per published message when tracing is on (the --trace option).</summary>
    public static Action<string, object?, object?>? Trace
    {
        get => trace;
        set => trace = value;
    }

    [ThreadStatic] static Action<string, object?, object?>? trace;
}
