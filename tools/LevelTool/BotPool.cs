using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Lexitide.Tools.LevelTool;

/// <summary>One level to play: its catalogue line, the seed and the skill.</summary>
public readonly record struct BotJob(string Line, int Seed, BotSkill Skill);

/// <summary>
/// Plays levels in worker processes of this tool, one level at a time each, taking the next job
/// as soon as one is done. The game keeps one world per process (its clock and managers are
/// static), so levels run side by side only in separate processes. A level's result does not
/// depend on which worker plays it or in which order: each play starts from a fresh world and
/// its own seed.
/// </summary>
public sealed class BotPool : IDisposable
{
    /// <summary>The line a worker starts each answer with; anything else it prints is not an answer.</summary>
    public const string ReplyMark = "@bot ";
    public const string WorkerCommand = "bot-worker";

    readonly BlockingCollection<(BotJob job, TaskCompletionSource<BotResult> done)> _queue = new();
    readonly List<Thread> _threads = new();

    public int Workers { get; }

    /// <summary>Starts the given number of workers; each reads the dictionary once from its path.</summary>
    public BotPool(int workers, string dictionaryPath)
    {
        Workers = Math.Max(1, workers);
        for (int i = 0; i < Workers; i++)
        {
            var t = new Thread(() => Serve(dictionaryPath)) { IsBackground = true, Name = "bot worker " + i };
            t.Start();
            _threads.Add(t);
        }
    }

    /// <summary>Queues one play; the task ends with its result, or with the worker's failure.</summary>
    public Task<BotResult> Play(BotJob job)
    {
        var done = new TaskCompletionSource<BotResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((job, done));
        return done.Task;
    }

    /// <summary>Plays every job and gives the results in the jobs' order.</summary>
    public IReadOnlyList<BotResult> PlayAll(IEnumerable<BotJob> jobs)
    {
        var tasks = jobs.Select(Play).ToList();
        return tasks.Select(t => t.GetAwaiter().GetResult()).ToList();
    }

    /// <summary>Drops the plays nobody has started, lets the running ones finish, then ends the workers.</summary>
    public void Dispose()
    {
        if (_queue.IsAddingCompleted) return;
        _queue.CompleteAdding();
        while (_queue.TryTake(out var left)) left.done.TrySetCanceled();
        foreach (var t in _threads) t.Join();
        _queue.Dispose();
    }

    void Serve(string dictionaryPath)
    {
        Process? worker = null;
        try
        {
            worker = Start(dictionaryPath);
            foreach (var (job, done) in _queue.GetConsumingEnumerable())
            {
                try
                {
                    worker.StandardInput.WriteLine(Request(job));
                    worker.StandardInput.Flush();
                    var reply = ReadReply(worker);
                    if (reply.StartsWith('!')) done.SetException(new InvalidOperationException($"the bot failed on seed {job.Seed} ({job.Skill}) of {job.Line}: {reply[1..]}"));
                    else done.SetResult(ParseReply(reply));
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
                {
                    done.SetException(new InvalidOperationException($"bot worker failed on level seed {job.Seed} ({job.Skill}): {e.Message}", e));
                    // A worker that lost its way is replaced, so one bad level does not sink the rest.
                    Stop(worker);
                    worker = Start(dictionaryPath);
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Without a worker every job still waiting here fails instead of hanging the run.
            foreach (var (_, done) in _queue.GetConsumingEnumerable())
                done.TrySetException(new InvalidOperationException("bot worker could not start: " + e.Message, e));
        }
        finally
        {
            if (worker is not null) Stop(worker);
        }
    }

    static string ReadReply(Process worker)
    {
        while (true)
        {
            var line = worker.StandardOutput.ReadLine() ?? throw new IOException("the worker ended without an answer");
            if (line.StartsWith(ReplyMark, StringComparison.Ordinal)) return line[ReplyMark.Length..];
        }
    }

    internal static string Request(BotJob job) =>
        job.Seed.ToString(CultureInfo.InvariantCulture) + "\t" + job.Skill + "\t" + job.Line;

    internal static BotJob ParseRequest(string line)
    {
        var p = line.Split('\t', 3);
        if (p.Length != 3 || !int.TryParse(p[0], CultureInfo.InvariantCulture, out int seed) || !Enum.TryParse<BotSkill>(p[1], out var skill))
            throw new FormatException("not a bot request: " + line);
        return new BotJob(p[2], seed, skill);
    }

    internal static string Reply(BotResult r) => string.Join("\t", r.Won ? "1" : "0",
        r.Score.ToString(CultureInfo.InvariantCulture), r.Words.ToString(CultureInfo.InvariantCulture), r.Frames.ToString(CultureInfo.InvariantCulture));

    internal static BotResult ParseReply(string line)
    {
        var p = line.Split('\t');
        if (p.Length != 4) throw new FormatException("not a bot answer: " + line);
        return new BotResult(p[0] == "1", int.Parse(p[1], CultureInfo.InvariantCulture),
            int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture));
    }

    static Process Start(string dictionaryPath)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the tool cannot find its own program");
        info.FileName = self;
        // Run through the dotnet host (dotnet LevelTool.dll), the worker needs the tool's assembly named.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(BotPool).Assembly.Location);
        info.ArgumentList.Add(WorkerCommand);
        // A level allocates some megabytes; a larger young generation collects far less often.
        if (Environment.GetEnvironmentVariable("DOTNET_GCgen0size") is null) info.Environment["DOTNET_GCgen0size"] = "0x4000000";
        info.ArgumentList.Add(dictionaryPath);
        return Process.Start(info) ?? throw new InvalidOperationException("the bot worker did not start");
    }

    static void Stop(Process worker)
    {
        try
        {
            if (!worker.HasExited)
            {
                worker.StandardInput.Close();
                if (!worker.WaitForExit(5000)) worker.Kill();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        worker.Dispose();
    }

    /// <summary>
    /// The worker's side: reads requests from standard input until it closes and answers each
    /// with one marked line. A level that throws answers with its failure ("!" and the message), so
    /// the caller reports it instead of counting a lost level, and the worker goes on.
    /// </summary>
    public static int RunWorker(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: LevelTool bot-worker DICTIONARY"); return 2; }
        string dictionary;
        try { dictionary = File.ReadAllText(args[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{args[0]}: cannot be read: {e.Message}");
            return 2;
        }
        var bot = new LevelBot(new BotWords(dictionary));
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        // Whatever the game prints must not be taken for an answer or block the pipe.
        Console.SetOut(TextWriter.Null);
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            string reply;
            try
            {
                var job = ParseRequest(line);
                reply = Reply(bot.Play(job.Line, job.Seed, job.Skill));
            }
            catch (Exception e)
            {
                reply = "!" + e.Message.ReplaceLineEndings(" ");
            }
            output.WriteLine(ReplyMark + reply);
            output.Flush();
        }
        return 0;
    }
}
