/*
 * Captures what one operation asks of the database, so that it can be replayed or printed. Record
 * installs a new script as the database's observer, runs the operation and removes the observer
 * even if it throws. Meanwhile Began opens a session, Ran adds statements to it and Ended closes
 * it; _open carries the session between these calls, so one can be open at a time.
 */
using BurgerCounter.Service;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Bench;

/// <summary>The sessions and statements one run of an operation sent to the database, in order, with their arguments.</summary>
internal sealed class StatementScript : IStatementObserver
{
    public sealed record Session(bool Write, List<(string Sql, object?[] Args)> Statements)
    {
        /// <summary>
        /// False until Ended reports a commit; a replay rolls back a session left false.
        /// </summary>
        public bool Committed { get; set; }
    }

    public List<Session> Sessions { get; } = [];

    private Session? _open;
    private int _thread; // the service's own background work (its activity counts) on other threads is not the operation's

    /// <summary>Runs <paramref name="op"/> once with the service's statements recorded.</summary>
    public static StatementScript Record(BackendService service, Action op)
    {
        var script = new StatementScript { _thread = Environment.CurrentManagedThreadId };
        var db = service.Context.Db;
        db.Observer = script;
        try
        {
            op();
        }
        finally
        {
            db.Observer = null;
        }
        return script;
    }

    public void Began(bool write)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        _open = new Session(write, []);
        Sessions.Add(_open);
    }

    public void Ran(string sql, object?[] args)
    {
        // The array is copied, so a caller that refills it cannot alter the script; the copy is
        // shallow, so a byte array inside is still shared.
        if (Environment.CurrentManagedThreadId == _thread) _open?.Statements.Add((sql, (object?[])args.Clone()));
    }

    public void Ended(bool committed)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        if (_open is not null) _open.Committed = committed;
        _open = null;
    }

    public void Print(string name)
    {
        Console.WriteLine($"{name}: {Sessions.Count} transactions, {Sessions.Sum(s => s.Statements.Count)} statements");
        foreach (var s in Sessions)
        {
            Console.WriteLine(s.Write ? "  write" + (s.Committed ? "" : " (rolled back)") : "  read");
            foreach (var (sql, args) in s.Statements)
                Console.WriteLine("    " + sql + (args.Length > 0 ? "  [" + string.Join(", ", args.Select(Show)) + "]" : ""));
        }
    }

    private static string Show(object? a) => a switch
    {
        null => "null",
        byte[] b => $"<{b.Length} bytes>",
        string t when t.Length > 40 => t[..40] + "...",
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
