using R3;

namespace Tintaro.Game.Framework;

/// <summary>
/// Application-wide publish and receive by message type. Receivers get the messages published after
/// they subscribed, synchronously, on the publishing thread (the main thread in this game).
/// </summary>
public static class MessageBroker
{
    private static readonly Dictionary<Type, object> Subjects = new();

    public static void Publish<T>(T message)
    {
        if (Subjects.TryGetValue(typeof(T), out var subject)) ((Subject<T>)subject).OnNext(message);
    }

    public static Observable<T> Receive<T>()
    {
        if (!Subjects.TryGetValue(typeof(T), out var subject))
        {
            subject = new Subject<T>();
            Subjects[typeof(T)] = subject;
        }
        return (Subject<T>)subject;
    }

    internal static void ResetForTests()
    {
        foreach (var s in Subjects.Values) ((IDisposable)s).Dispose();
        Subjects.Clear();
    }
}
