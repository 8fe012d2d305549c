/*
 * Queues debug shapes in a growable array, read through Commands and emptied by Clear. Each shape
 * method fills a DebugCommand and passes it to Add, which appends it, so call order is kept. The
 * queue is held per host.
 */
using Lanternfall.Engine.Core;
using System.Numerics;

namespace Lanternfall.Engine.Rendering;

public enum DebugShape : byte { Rect, RectLines, Circle, Line, Text }

public struct DebugCommand
{
    public DebugShape Shape;
    /// <summary>
    /// B is the size for Rect and RectLines but the end point for Line; Circle and Text leave it
    /// zero.
    /// </summary>
    public Vector2 A, B;
    public float Size;
    public Color32 Color;
    public string? Text;
}

/// <summary>
/// Screen-space shapes and text drawn over everything at the end of the frame; for placeholders, the developer
/// readouts and diagnostics. Commands are collected during the frame and cleared after drawing.
/// </summary>
public static class DebugDraw
{
    private sealed class State
    {
        public DebugCommand[] Items = new DebugCommand[256];
        public int Count;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    /// <summary>
    /// A view into the live array, not a copy: a later Add may move to a larger array, leaving an
    /// earlier span on the old one.
    /// </summary>
    public static ReadOnlySpan<DebugCommand> Commands
    {
        get
        {
            var s = s_state.Value;
            return s.Items.AsSpan(0, s.Count);
        }
    }

    public static void Rect(Vector2 pos, Vector2 size, Color32 c) => Add(new DebugCommand { Shape = DebugShape.Rect, A = pos, B = size, Color = c });

    public static void RectLines(Vector2 pos, Vector2 size, Color32 c) => Add(new DebugCommand { Shape = DebugShape.RectLines, A = pos, B = size, Color = c });

    public static void Circle(Vector2 center, float radius, Color32 c) => Add(new DebugCommand { Shape = DebugShape.Circle, A = center, Size = radius, Color = c });

    public static void Line(Vector2 from, Vector2 to, Color32 c) => Add(new DebugCommand { Shape = DebugShape.Line, A = from, B = to, Color = c });

    public static void Text(string text, Vector2 pos, float size, Color32 c) => Add(new DebugCommand { Shape = DebugShape.Text, A = pos, Size = size, Color = c, Text = text });

    /// <summary>
    /// Resets only the count, so the grown array is reused and old Text references stay until
    /// overwritten.
    /// </summary>
    public static void Clear() => s_state.Value.Count = 0;

    private static void Add(in DebugCommand cmd)
    {
        var s = s_state.Value;
        if (s.Count == s.Items.Length) Array.Resize(ref s.Items, s.Items.Length * 2);
        s.Items[s.Count++] = cmd;
    }
}
