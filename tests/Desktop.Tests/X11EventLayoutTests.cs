using System.Runtime.InteropServices;
using Easel.Desktop.Platform;

namespace Easel.Desktop.Tests;

// The raw button listener reads X events through its own structs: every field it relies on must sit
// where a 64-bit Xlib puts it. The numbers are those of X11/Xlib.h and X11/extensions/XInput2.h on
// x86-64 and arm64, written here under the headers' field names.
public sealed class X11EventLayoutTests
{
    [Theory]
    [InlineData(typeof(XGenericEventCookie), "type", 0)]
    [InlineData(typeof(XGenericEventCookie), "serial", 8)]
    [InlineData(typeof(XGenericEventCookie), "send_event", 16)]
    [InlineData(typeof(XGenericEventCookie), "display", 24)]
    [InlineData(typeof(XGenericEventCookie), "extension", 32)]
    [InlineData(typeof(XGenericEventCookie), "evtype", 36)]
    [InlineData(typeof(XGenericEventCookie), "cookie", 40)]
    [InlineData(typeof(XGenericEventCookie), "data", 48)]
    [InlineData(typeof(XIRawEvent), "evtype", 36)]
    [InlineData(typeof(XIRawEvent), "time", 40)]
    [InlineData(typeof(XIRawEvent), "deviceid", 48)]
    [InlineData(typeof(XIRawEvent), "sourceid", 52)]
    [InlineData(typeof(XIRawEvent), "detail", 56)]
    [InlineData(typeof(XIRawEvent), "flags", 60)]
    [InlineData(typeof(XIRawEvent), "valuators", 64)]
    [InlineData(typeof(XIRawEvent), "raw_values", 88)]
    [InlineData(typeof(XIValuatorState), "mask", 8)]
    [InlineData(typeof(XIValuatorState), "values", 16)]
    [InlineData(typeof(XIEventMask), "mask_len", 4)]
    [InlineData(typeof(XIEventMask), "mask", 8)]
    [InlineData(typeof(XEvent), "xcookie", 0)]
    public void AFieldSitsWhereTheHeaderPutsIt(Type layout, string field, int offset) =>
        Assert.Equal(offset, (int)Marshal.OffsetOf(layout, field));

    [Theory]
    [InlineData(typeof(XEvent), 192)]
    [InlineData(typeof(XGenericEventCookie), 56)]
    [InlineData(typeof(XIRawEvent), 96)]
    [InlineData(typeof(XIValuatorState), 24)]
    [InlineData(typeof(XIEventMask), 16)]
    public void AStructIsAsLargeAsTheHeaders(Type layout, int size) => Assert.Equal(size, Marshal.SizeOf(layout));
}
