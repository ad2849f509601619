using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Operator;

/// <summary>
/// Saves, sign-ins and failed calls counted per minute in memory and added to the database's minute rows when
/// the minute turns (and when the console asks), so that every process of a server adds its own counts.
/// </summary>
internal sealed class ActivityCounter(ServiceContext ctx)
{
    private readonly object _lock = new();
    private long _minuteMs;
    private long _saves;
    private long _signIns;
    private long _errors;

    public static long MinuteOf(DateTime utc) => TimeText.ToMs(utc) / 60_000 * 60_000;

    public void Count(string operation, BackendReply reply)
    {
        bool save = reply.IsSuccess && operation is Client.BackendOperations.TransactionWrite or Client.BackendOperations.InsertRow or Client.BackendOperations.UpdateRankScore;
        bool signIn = reply.IsSuccess && operation is Client.BackendOperations.GuestSignIn or Client.BackendOperations.FederatedSignIn;
        bool error = !reply.IsSuccess && (!int.TryParse(reply.StatusCode, out var code) || code >= 500);
        if (!save && !signIn && !error) return;
        var minute = MinuteOf(ctx.Now);
        (long Minute, long Saves, long SignIns, long Errors)? due = null;
        lock (_lock)
        {
            if (minute != _minuteMs)
            {
                due = Take();
                _minuteMs = minute;
            }
            if (save) _saves++;
            if (signIn) _signIns++;
            if (error) _errors++;
        }
        if (due is { } d) Add(d);
    }

    /// <summary>Adds what this process counted so far to the database.</summary>
    public void Flush()
    {
        (long, long, long, long)? due;
        lock (_lock) due = Take();
        if (due is { } d) Add(d);
    }

    private (long, long, long, long)? Take()
    {
        if (_saves + _signIns + _errors == 0) return null;
        var taken = (_minuteMs, _saves, _signIns, _errors);
        _saves = _signIns = _errors = 0;
        return taken;
    }

    private void Add((long Minute, long Saves, long SignIns, long Errors) d)
    {
        try
        {
            ctx.Db.WriteOne(s => s.Exec(
                "INSERT INTO activity_minutes(minute_ms, saves, sign_ins, errors) VALUES($1, $2, $3, $4) ON CONFLICT(minute_ms) DO UPDATE SET " +
                "saves = activity_minutes.saves + excluded.saves, sign_ins = activity_minutes.sign_ins + excluded.sign_ins, errors = activity_minutes.errors + excluded.errors",
                d.Minute, d.Saves, d.SignIns, d.Errors));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
        {
            // The counts are for the console's charts; a minute lost to a storage failure costs a player nothing.
            ctx.Warn("activity counts not stored: " + e.Message);
        }
    }
}
