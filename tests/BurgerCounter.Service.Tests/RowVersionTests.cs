/*
 * Checks the version number on player rows, which works as a compare-and-set: a write names the
 * version it was based on and goes through only if the row is still there. A new row starts at 1
 * and each accepted write adds one, while 0 on an insert says that no row existed. Row, VersionOf
 * and Result read the versions back from the rows and from the replies. The tests cover a stale
 * transaction, a service that demands versions, and two services racing on one database.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

/// <summary>Player rows carry a version that every write moves on; a write based on an older one is refused whole.</summary>
public sealed class RowVersionTests : IDisposable
{
    /// <summary>
    /// The fixture's defaults matter here: writes without a version are allowed, and scores can be
    /// written without replays.
    /// </summary>
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static JsonObject Gold(int gold) => new() { ["Gold"] = gold };

    /// <summary>
    /// Takes the first row of the table, so the player must already have one there.
    /// </summary>
    private JsonObject Row(Player p, string table) => (JsonObject)TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, table)).Body)[0]!;

    private static long VersionOf(JsonObject row) => long.Parse(row["version"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Results come in the order of the items in the write, counted from zero.
    /// </summary>
    private static JsonObject Result(BackendReply reply, int item) => (JsonObject)reply.Body!["results"]![item]!;

    [Fact]
    public void A_write_based_on_an_older_version_is_refused_whole_and_names_every_stale_row()
    {
        var p = _f.NewGuest();
        var first = Ok(_f.Service.TransactionWrite(p.Session, [WriteItem.Insert("GoodsInfo", Gold(10), 0), WriteItem.Insert("TicketInfo", new JsonObject { ["ticketCount"] = 5 }, 0)]));
        Assert.Equal(1, Result(first, 0)["version"]!.GetValue<long>());
        var goods = Result(first, 0)["inDate"]!.GetValue<string>();
        var tickets = Result(first, 1)["inDate"]!.GetValue<string>();
        Assert.Equal(1, VersionOf(Row(p, "GoodsInfo")));

        // One device writes on version 1; the row is at 2 afterwards.
        var moved = Ok(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", goods, p.InDate, Gold(25), 1)]));
        Assert.Equal(2, Result(moved, 0)["version"]!.GetValue<long>());

        // The other, still on version 1, is refused: its ticket item too, though that row had not moved.
        var stale = _f.Service.TransactionWrite(p.Session,
            [WriteItem.Update("TicketInfo", tickets, p.InDate, new JsonObject { ["ticketCount"] = 4 }, 1), WriteItem.Update("GoodsInfo", goods, p.InDate, Gold(7), 1)]);
        Refused(stale, "409", "VersionConflict");
        // Items are counted from zero: GoodsInfo was the second item sent.
        Assert.StartsWith("Item 1:", stale.Message);
        // TicketInfo was still at the version named, so it is not listed although its write was
        // refused too.
        var conflict = (JsonObject)stale.Body!["conflicts"]!.AsArray().Single()!;
        Assert.Equal(("GoodsInfo", goods, 2L, 1), ((string)conflict["table"]!, (string)conflict["inDate"]!, (long)conflict["version"]!, (int)conflict["item"]!));
        Assert.Equal("25", Row(p, "GoodsInfo")["Gold"]!.ToString());
        // The ticket item came first in the transaction and was valid on its own, so the unchanged
        // 5 at version 1 shows that nothing was applied.
        Assert.Equal(("5", 1L), (Row(p, "TicketInfo")["ticketCount"]!.ToString(), VersionOf(Row(p, "TicketInfo"))));

        // A second first row of a table is a conflict as well: the insert was based on there being none.
        var again = _f.Service.TransactionWrite(p.Session, [WriteItem.Insert("GoodsInfo", Gold(1), 0)]);
        Refused(again, "409", "VersionConflict");
        // The conflict names the row that is already there and its present version.
        Assert.Equal((goods, 2L), ((string)again.Body!["conflicts"]![0]!["inDate"]!, (long)again.Body!["conflicts"]![0]!["version"]!));
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows WHERE table_name = 'GoodsInfo'")));

        // Every write moves the version on, an unversioned one and the rank score update too.
        Ok(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", goods, p.InDate, Gold(30))]));
        // One row per table is expected; ToDictionary throws on a second. GoodsInfo went 1, 2 and
        // now 3, so the refused writes in between did not move it.
        var versions = Ok(_f.Service.GetMyRowVersions(p.Session)).Body!["rows"]!.AsArray()
            .ToDictionary(r => (string)r!["table"]!, r => ((string)r!["inDate"]!, (long)r["version"]!));
        Assert.Equal((goods, 3L), versions["GoodsInfo"]);
        Assert.Equal((tickets, 1L), versions["TicketInfo"]);
        var rankRow = _f.WriteScore(p, "StatScoreAll", "statScoreAll", 10);
        _f.WriteScore(p, "StatScoreAll", "statScoreAll", 20, rankRow);
        // Inserting the row made version 1, and the two scores made 2 and 3.
        Assert.Equal(3, VersionOf(Row(p, "RankData")));
        // These three are badly formed and not merely stale, hence 400 and not 409: a negative
        // version, an insert based on version 3, and a column named like the version itself.
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", goods, p.InDate, Gold(1), -1)]), "400");
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Insert("StatInfo", Gold(1), 3)]), "400");
        Refused(_f.Service.InsertRow(p.Session, "StatInfo", new JsonObject { ["version"] = 9 }), "400");
    }

    [Fact]
    public void Without_the_setting_a_write_that_names_no_version_is_refused()
    {
        var p = _f.NewGuest();
        // The row is made through the fixture's service, which accepts an insert without a
        // version.
        var inDate = (string)Result(Ok(_f.Service.TransactionWrite(p.Session, [WriteItem.Insert("GoodsInfo", Gold(10))])), 0)["inDate"]!;
        // A second service on the same database, with the setting off. The player's session from
        // the first one is valid here as well.
        using var strict = BackendService.Open(_f.MakeOptions(Path.Combine(_f.Folder, "backend.db"), _f.Storage, unversionedWrites: false));
        Refused(strict.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, Gold(1))]), "400", "VersionRequired");
        Refused(strict.TransactionWrite(p.Session, [WriteItem.Insert("StatInfo", Gold(1))]), "400", "VersionRequired");
        // Version 1 still holds because the refused update did not move the row.
        Ok(strict.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, Gold(2), 1)]));
        Assert.Equal("2", Row(p, "GoodsInfo")["Gold"]!.ToString());
    }

    [Fact]
    public void Of_two_processes_writing_on_one_version_at_once_exactly_one_wins()
    {
        // Stands in for the second process: a service of its own on the same database, so a lock
        // inside one service could not decide the race.
        using var second = BackendService.Open(_f.Options);
        for (var round = 0; round < 3; round++)
        {
            // A new guest each round, so that no GoodsInfo row exists when the inserts race.
            var p = _f.NewGuest();
            // Racing first rows: one insert, the others refused.
            var inserts = CouponTests.Race(8, i => (i % 2 == 0 ? _f.Service : second).TransactionWrite(p.Session, [WriteItem.Insert("GoodsInfo", Gold(i), 0)]));
            Assert.Equal(1, inserts.Count(r => r.IsSuccess));
            Assert.All(inserts.Where(r => !r.IsSuccess), r => Assert.Equal("409", r.StatusCode));
            var inDate = (string)Row(p, "GoodsInfo")["inDate"]!;
            // Racing updates on version 1: one is written, the row is at version 2.
            var updates = CouponTests.Race(8, i => (i % 2 == 0 ? _f.Service : second).TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, Gold(100 + i), 1)]));
            Assert.Equal(1, updates.Count(r => r.IsSuccess));
            var row = Row(p, "GoodsInfo");
            Assert.Equal(2, VersionOf(row));
            // The winner's place in the replies gives the gold it wrote: if the reply at index 3
            // succeeded, the row must hold 103. This relies on Race returning the replies in
            // caller order.
            Assert.Equal(100 + Array.FindIndex(updates, r => r.IsSuccess), int.Parse(row["Gold"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
