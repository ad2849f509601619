/*
 * Draws the console's start page: the service's overview and three series of bars for saves,
 * sign-ins and errors. Load adds up the overview's per-minute counts into equal buckets, and the
 * three lists run in parallel, oldest bucket first. It appends to them, so it should run once per
 * page instance.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class IndexModel : ConsolePage
{
    private const int Hours = 6;
    private const int BucketMinutes = 10;

    public OperatorConsole.OverviewInfo? Info { get; private set; }

    public List<long> Saves { get; } = [];
    public List<long> SignIns { get; } = [];
    public List<long> Errors { get; } = [];
    public string From { get; private set; } = "";
    public string To { get; private set; } = "";

    public string ServiceVersion => typeof(OperatorConsole).Assembly.GetName().Version?.ToString(3) ?? "?";

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        Info = Console.Overview(Hours);
        // Ten-minute bars over the last six hours, the current one last.
        var now = Info.Now;
        // Rounds down to the bucket and adds one, so the running bucket is included: at 14:37 end
        // is 14:40, start is 08:40, and the last of the 36 buckets begins at 14:30.
        var end = new DateTime(now.Ticks - now.Ticks % TimeSpan.FromMinutes(BucketMinutes).Ticks, DateTimeKind.Utc).AddMinutes(BucketMinutes);
        var start = end.AddHours(-Hours);
        var buckets = Hours * 60 / BucketMinutes;
        for (var i = 0; i < buckets; i++)
        {
            var from = start.AddMinutes(i * BucketMinutes);
            // The upper bound is exclusive, so a minute on a boundary counts once: 14:30 belongs
            // to the bucket it starts.
            var inBucket = Info.Minutes.Where(m => m.Minute >= from && m.Minute < from.AddMinutes(BucketMinutes)).ToList();
            Saves.Add(inBucket.Sum(m => m.Saves));
            SignIns.Add(inBucket.Sum(m => m.SignIns));
            Errors.Add(inBucket.Sum(m => m.Errors));
        }
        From = start.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture) + " UTC";
        To = now.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture) + " UTC";
    }
}
