namespace Zorblat.Game.Tests.Platform;

/// <summary>Pictures small enough to keep inline.</summary>
public static class TestPictures
{
    /// <summary>A 2x2 RGBA PNG: red, green / blue, half-transparent white.</summary>
    public static readonly byte[] TwoByTwo = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");
}
