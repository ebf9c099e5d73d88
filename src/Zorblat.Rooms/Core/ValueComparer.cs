/*
 * Compares expected property values with stored ones by content, going into nested arrays.
 */
namespace Zorblat.Rooms.Core;

/// <summary>Structural equality of protocol values, for expected-value checks.</summary>
internal static class ValueComparer
{
    /// <summary>
    /// An int equals a long of the same value; other mixed number types reach Equals, which is
    /// false for them.
    /// </summary>
    public static bool AreEqual(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        (string[] x, string[] y) => x.AsSpan().SequenceEqual(y),
        (object?[] x, object?[] y) => x.Length == y.Length && x.Zip(y).All(p => AreEqual(p.First, p.Second)),
        (byte[] x, byte[] y) => x.AsSpan().SequenceEqual(y),
        (int x, long y) => x == y,
        (long x, int y) => x == y,
        _ => a.Equals(b),
    };
}
