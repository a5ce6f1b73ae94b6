using System.Text;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes;

/// <summary>
/// The advert test panel's view of the log: the last lines written, newest at the bottom, so a
/// tester sees each request, load and callback as it happens. Lines may come from any thread; the
/// text is rebuilt on the main thread, and only when a line came in.
/// </summary>
public sealed class AdLogPanel : Behaviour
{
    public const int Lines = 12;
    public const int LineLength = 44;

    private readonly Queue<string> lines = new();
    private readonly object gate = new();
    private readonly StringBuilder words = new();
    private bool dirty;
    private Logger? logger;

    public Text? text;

    protected override void OnEnable()
    {
        logger = Engine.Engine.Current.Logger;
        logger.Written += OnWritten;
    }

    protected override void OnDisable()
    {
        if (logger is not null) logger.Written -= OnWritten;
        logger = null;
    }

    private void OnWritten(LogEntry e)
    {
        var line = e.Text.Replace('\n', ' ');
        if (line.Length > LineLength) line = line[..(LineLength - 3)] + "...";
        lock (gate)
        {
            lines.Enqueue((e.Level == LogLevel.Error ? "! " : "  ") + line);
            while (lines.Count > Lines) lines.Dequeue();
            dirty = true;
        }
    }

    protected override void Update()
    {
        if (!dirty || text is null) return;
        lock (gate)
        {
            words.Clear();
            foreach (var l in lines) words.Append(l).Append('\n');
            dirty = false;
        }
        text.Value = words.ToString();
    }
}
