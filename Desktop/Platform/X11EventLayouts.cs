// The X event structs that raw button events arrive in, laid out as Xlib's and XInput 2's headers
// declare them (X11/Xlib.h: XEvent, XGenericEventCookie; X11/extensions/XInput2.h: XIRawEvent,
// XIValuatorState, XIEventMask), field for field under the headers' own names, so that every offset
// follows from the C types rather than from numbers written down.
// Limits: only the fields and structs the raw button listener reads; XEvent's padding is that of a
// 64-bit (LP64) Xlib, 24 C longs; C long and unsigned long, Time among them, are taken as
// pointer-sized, which holds on Linux. Depends on nothing at run time: these are layouts only.
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

// The union every event is read into; raw events are generic events whose data sits behind a cookie.
[StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
internal struct XEvent
{
    [FieldOffset(0)]
    public int type;

    [FieldOffset(0)]
    public XGenericEventCookie xcookie;
}

[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XGenericEventCookie
{
    public int type;
    public nuint serial;
    public int send_event;
    public nint display;
    public int extension;
    public int evtype;
    public uint cookie;
    public void* data;
}

// What the cookie's data points to for XI_RawButtonPress and XI_RawButtonRelease.
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIRawEvent
{
    public int type;
    public nuint serial;
    public int send_event;
    public nint display;
    public int extension;
    public int evtype;
    public nuint time;
    public int deviceid;
    public int sourceid;
    public int detail;
    public int flags;
    public XIValuatorState valuators;
    public double* raw_values;
}

[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIValuatorState
{
    public int mask_len;
    public byte* mask;
    public double* values;
}

[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIEventMask
{
    public int deviceid;
    public int mask_len;
    public byte* mask;
}
