using System.Net.Sockets;
using LiteNetLib;

namespace Zorblat.Rooms.Udp;

/// <summary>A manager whose socket a <see cref="UdpLoop"/> can block on, so a quiet loop sleeps instead of polling.</summary>
public sealed class LoopNetManager(INetEventListener listener) : NetManager(listener)
{
    /// <summary>The IPv4 socket once started; the loop needs IPv6 off, as it waits on this one only.</summary>
    public Socket? Socket => _udpSocketv4;
}
