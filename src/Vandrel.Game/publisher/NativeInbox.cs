using System.Collections.Concurrent;

/// <summary>The queue of one world's native messages: any thread posts, the main thread takes them in order.</summary>
public sealed class NativeInbox
{
    private readonly ConcurrentQueue<string> _messages = new();

    public int Count => _messages.Count;

    public void Post(string? message) => _messages.Enqueue(message ?? "");

    public bool TryTake(out string message) => _messages.TryDequeue(out message!);
}
