using System.Runtime.InteropServices;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Hands a text to the operating system for sharing. On the desktop that is the clipboard, which the window
/// provides through <see cref="Clipboard"/>; a headless run only records what was shared.
/// </summary>
public static class ShareSheet
{
    static ShareSheet()
    {
        ProcessWide.OnReset(static () =>
        {
            Clipboard = null;
            LastTitle = null;
            LastText = null;
        });
    }

    /// <summary>Puts a text on the system clipboard; set by the window.</summary>
    public static Action<string>? Clipboard { get; set; }

    public static string? LastTitle { get; private set; }

    public static string? LastText { get; private set; }

    /// <summary>Shares one text under a title; true when it reached the clipboard.</summary>
    public static bool Share(string title, string text)
    {
        LastTitle = title;
        LastText = text;
        if (Clipboard == null)
        {
            Log.Warning($"{title}: there is no clipboard here to put the link on.");
            return false;
        }

        try
        {
            Clipboard(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException)
        {
            Log.Warning($"{title}: the clipboard refused the text ({e.Message}).");
            return false;
        }
    }
}
