namespace Zorblat.Engine.Core;

/// <summary>
/// A process-wide field of the game that is really per device, so that several devices in one
/// process keep their own singletons. Reads the current device's value.
/// </summary>
public sealed class DeviceSlot<T> where T : class
{
    public T? Value
    {
        get => Device.CurrentOrNull?.GetSlot<T>(this);
        set => Device.Current.SetSlot(this, value);
    }
}
