namespace Quillex.Game.Services.Online;

/// <summary>
/// What carries one HTTP exchange for the game. The real one talks to the network; tests put in a
/// transport that answers from a table. A transport may block or throw as it likes: every call is
/// made off the main thread, under a deadline, and its result is handed to the game between frames.
/// </summary>
public interface IHttpTransport
{
    /// <summary>
    /// Sends the call and returns the status and the body. The body must not be longer than
    /// <see cref="HttpCall.MaxBytes"/>; a transport that cannot tell beforehand stops reading there
    /// and throws. Any failure (no connection, a reset, cancellation) is an exception.
    /// </summary>
    Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel);
}
