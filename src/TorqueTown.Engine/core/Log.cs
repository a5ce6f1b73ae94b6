namespace TorqueTown.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, float RealTime);

/// <summary>Writes log lines to the console and to a file in the data folder, and keeps the recent ones for tests.</summary>
public sealed class Logger : IDisposable
{
    private const int Keep = 4000;
    private readonly Queue<LogEntry> recent = new();
    private readonly object gate = new();
    private StreamWriter? file;

    public Logger(string? path)
    {
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            System.Console.Error.WriteLine($"log file unavailable: {e.Message}");
        }
    }

    /// <summary>Also echo to the console (off in tests to keep their output readable).</summary>
    public bool Console { get; set; } = true;

    public event Action<LogEntry>? Written;

    public void Write(LogLevel level, string text)
    {
        float t = Engine.HasCurrent ? Engine.Current.Time.RealtimeSinceStartup : 0f;
        var entry = new LogEntry(level, text, t);
        lock (gate)
        {
            recent.Enqueue(entry);
            if (recent.Count > Keep) recent.Dequeue();
            string line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text}";
            if (Console)
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.WriteLine(line);
            }
            try { file?.WriteLine(line); } catch (IOException) { }
        }
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null) =>
        Recent.Any(e => e.Text.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Dispose()
    {
        lock (gate)
        {
            // A full disk may refuse the last buffered lines; quitting must not fail over them.
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }
}

/// <summary>The game's log: information and error levels.</summary>
public static class Log
{
    private static Logger? Target => Engine.HasCurrent ? Engine.Current.Logger : null;

    public static void Info(string text)
    {
        if (Target is { } t) t.Write(LogLevel.Info, text);
        else Console.WriteLine(text);
    }

    public static void Error(string text)
    {
        if (Target is { } t) t.Write(LogLevel.Error, text);
        else Console.Error.WriteLine(text);
    }

    public static void Exception(Exception e, string where) => Error($"{e.GetType().Name} {where}: {e.Message}\n{e.StackTrace}");
}
