namespace Zorblat.Server.Content;

/// <summary>One fault of a catalogue: what it is about ("card 17", "pack 3", "catalogue") and why.</summary>
public sealed record CatalogueProblem(string Subject, string Reason)
{
    /// <inheritdoc/>
    public override string ToString() => $"{Subject}: {Reason}";
}
