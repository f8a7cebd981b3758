using System.Text;

namespace Fryday.Bench;

/// <summary>The last lines a child process printed, kept for the error message if it fails.</summary>
internal sealed class OutputTail(int capacity)
{
    readonly Queue<string> lines = new();

    public void Add(string? line)
    {
        if (line == null) return;
        lock (lines)
        {
            lines.Enqueue(line);
            while (lines.Count > capacity) lines.Dequeue();
        }
    }

    public override string ToString()
    {
        lock (lines)
        {
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append("    ").AppendLine(l);
            return sb.ToString();
        }
    }
}
