/*
 * Reads and writes the system clipboard through Raylib, giving an empty string for a null read.
 */
using Engine;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's system clipboard.</summary>
sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
