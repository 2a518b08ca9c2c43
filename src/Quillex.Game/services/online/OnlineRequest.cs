using System.Collections;
using System.Text;

namespace Quillex.Game.Services.Online;

/// <summary>
/// A request in flight, as a timed sequence sees it: <see cref="isDone"/> once it has ended, then
/// either <see cref="error"/> (any failure: transport, status, size, deadline) or the body in
/// <see cref="bytes"/> and <see cref="text"/>. Its fields change only on the main thread, between
/// frames, so a sequence reads them without locks. A sequence waits for it with
/// <c>yield return request;</c>: the request steps as a nested routine that holds until done.
/// </summary>
public sealed class OnlineRequest : IEnumerator
{
    private string? _text;

    internal OnlineRequest(string url) => this.url = url;

    public string url { get; }

    public bool isDone { get; private set; }

    /// <summary>Why the request failed; null when it succeeded (or is not done yet).</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 for a file read or a request that got no reply.</summary>
    public int status { get; private set; }

    public byte[] bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body of an error status's reply as UTF-8 text (a refusal's reason); "" otherwise.</summary>
    public string errorText { get; private set; } = "";

    /// <summary>The body read as UTF-8 text ("" before completion or after a failure).</summary>
    public string text => _text ??= isDone && error == null ? Encoding.UTF8.GetString(bytes) : "";

    /// <summary>
    /// Called on the main thread as the request ends, before any sequence waiting for it resumes:
    /// for what must be settled even when no frame follows (the game quitting).
    /// </summary>
    public Action<OnlineRequest>? Ended { get; set; }

    internal void Finish(int status, byte[]? body, string? failure)
    {
        if (isDone) return;
        this.status = status;
        error = failure;
        bytes = failure == null ? body ?? Array.Empty<byte>() : Array.Empty<byte>();
        errorText = failure != null && status != 0 && body != null ? Encoding.UTF8.GetString(body) : "";
        _text = null;
        isDone = true;
        var ended = Ended;
        Ended = null;
        ended?.Invoke(this);
    }

    // As a nested routine: keep waiting (one frame at a time) until the request is done.
    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !isDone;

    void IEnumerator.Reset() { }

    public override string ToString() => isDone ? $"{url}: {(error ?? "ok " + bytes.Length + " bytes")}" : url + ": in flight";
}
