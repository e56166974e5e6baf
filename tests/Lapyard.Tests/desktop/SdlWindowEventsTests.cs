using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>Which SDL events make a window presented piece by piece copy its whole picture again.</summary>
public sealed class SdlWindowEventsTests
{
    static byte[] Event(uint type, byte windowEvent)
    {
        var e = new byte[56];
        BitConverter.TryWriteBytes(e, type);
        e[12] = windowEvent;
        return e;
    }

    [Theory]
    [InlineData(0x200u, 1, true)] // shown
    [InlineData(0x200u, 3, true)] // exposed
    [InlineData(0x200u, 4, true)] // moved
    [InlineData(0x200u, 5, true)] // resized
    [InlineData(0x200u, 6, true)] // size changed
    [InlineData(0x200u, 8, true)] // maximised
    [InlineData(0x200u, 9, true)] // restored
    [InlineData(0x200u, 12, true)] // focus gained
    [InlineData(0x200u, 2, false)] // hidden: nothing is seen to spoil
    [InlineData(0x200u, 7, false)] // minimised
    [InlineData(0x200u, 10, false)] // mouse entered
    [InlineData(0x200u, 13, false)] // focus lost
    [InlineData(0x400u, 3, false)] // a mouse move whose byte 12 happens to read 3
    public void WhatMaySpoilTheWindowsPicture(uint type, byte windowEvent, bool spoils) =>
        Assert.Equal(spoils, SdlWindowEvents.Spoils(Event(type, windowEvent)));
}
