using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform;

/// <summary>One GET in flight; its fields are set on the main thread when it completes.</summary>
public sealed class HttpGetRequest
{
    internal HttpGetRequest(string address) => Address = address;

    /// <summary>The address asked for, as given.</summary>
    public string Address { get; }

    /// <summary>True once the result has arrived on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the server answered below 400 and the body could be read.</summary>
    public bool Succeeded => IsDone && Error == null;

    /// <summary>The client's error text (network failure, timeout, or the status line for 400 and above); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body of a text request.</summary>
    public string? Text { get; private set; }

    /// <summary>The picture of an image request.</summary>
    public Texture? Texture { get; private set; }

    internal void Complete(string? text, Texture? texture, string? error)
    {
        Text = text;
        Texture = texture;
        Error = error;
        IsDone = true;
    }
}
