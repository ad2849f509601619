/*
 * Brings a database's schema up to date by applying an ordered list of steps, and reports which of
 * them it already has. Run first makes sure the schema_migrations table exists, then opens one
 * write transaction per step, which takes the migration lock, looks for the step's row, applies
 * the step and inserts that row. Status compares the same list with the same table and changes
 * nothing. Some steps are plain SQL built from the database's type names; others also read and
 * rewrite stored rows. Later steps alter tables that earlier ones create, so they must run in list
 * order.
 */
using BurgerCounter.Service.Ranking;

namespace BurgerCounter.Service.Storage;

/// <summary>
/// The schema, as numbered steps, written once for every database: each spells the few types they differ in
/// (<see cref="SchemaTypes"/>), and a storage's way of counting rank changes adds what it keeps to step 1
/// (<see cref="RankReach.Schema"/>). Each step runs in its own transaction together with its record in
/// schema_migrations, so a database is always at one whole step; released steps are never edited, only appended.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Version is the key looked up in schema_migrations, while Name is just stored and reported.
    /// Apply gets a session whose transaction is already open, and must not commit it: the step's
    /// record is written afterwards in that same transaction, and an early commit would part the
    /// two.
    /// </summary>
    private sealed record Step(int Version, string Name, Action<DbSession, DateTime> Apply);

    /// <summary>
    /// Kept in ascending order, because Run walks the list as it stands and step 3, for example,
    /// alters the receipts table that step 1 creates. A new step needs a number not used before: a
    /// database that already holds a row for that number would skip it. The lambdas build their SQL
    /// when they run, from the session's own database, so one list serves each kind of storage.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new(1, "core schema", (s, _) => s.Exec(CoreSchema(s.Db.Types) + s.Db.Reach.Schema)),
        new(2, "rank tables and settings", SeedRankTables),
        // A validated receipt is pending until the save that credits it; receipts from before were credited at once.
        new(3, "receipt crediting", (s, _) => s.Exec($"ALTER TABLE receipts ADD COLUMN credited_ms {s.Db.Types.Int}; UPDATE receipts SET credited_ms = validated_ms;")),
        new(4, "nicknames unique without regard to case", NicknameKeys),
        // Every write of a player row moves its version on; a write based on an older one is refused.
        new(5, "player row versions", (s, _) => s.Exec($"ALTER TABLE player_rows ADD COLUMN version {s.Db.Types.Int} NOT NULL DEFAULT 1")),
        new(6, "operator console", (s, _) => s.Exec(OperatorSchema(s.Db.Types))),
        // A federated account renews its session with a credential of its own, never with the short-lived ID token.
        new(7, "refresh credentials", (s, _) => s.Exec(
            $"CREATE TABLE refresh_credentials(id_hash {s.Db.Types.Bytes} PRIMARY KEY, account_id {s.Db.Types.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE, created_ms {s.Db.Types.Int} NOT NULL); CREATE INDEX refresh_credentials_account ON refresh_credentials(account_id);")),
        new(8, "nicknames unique by their look", NicknameSkeletons),
        new(9, "verified replays", (s, _) => s.Exec(ReplaySchema(s.Db.Types))),
    ];

    /// <summary>
    /// Takes the last element rather than searching for the highest number, so it relies on the
    /// list ending with its newest step; with the steps above it is 9.
    /// </summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>Every step of the schema, with when it was applied to this database (null: pending). Reads only:
    /// a database no migration has touched has every step pending.</summary>
    public static List<(int Version, string Name, long? AppliedMs)> Status(Database db)
    {
        // Maps each recorded version to the time it was applied; a version missing from the map is
        // a pending step.
        var applied = db.ReadOne(s =>
        {
            // The table is looked for first because selecting from a missing one would fail;
            // without it the map is empty. ToDictionary throws on a repeated key, which the
            // table's primary key on version rules out.
            return s.Db.HasTable(s, "schema_migrations") ? s.Query("SELECT version, applied_ms FROM schema_migrations", r => (r.GetInt64(0), r.GetInt64(1))).ToDictionary(x => x.Item1, x => x.Item2) : [];
        });
        // Walks the known steps, not the recorded rows, so a row whose version is not in the list
        // goes unreported. With versions 1 to 7 recorded, steps 8 and 9 come back with null. The
        // cast lets the missing case be null instead of a zero that would read as a time.
        return [.. Steps.Select(step => (step.Version, step.Name, applied.TryGetValue(step.Version, out var ms) ? ms : (long?)null))];
    }

    /// <summary>
    /// Can be run at each start: recorded steps are skipped. If a step throws, the exception ends
    /// the run, that step rolls back and the ones before it stay. When step 4 fails, 1 to 3 remain
    /// recorded and the next run takes up at 4. Steps applied in one run share the same time.
    /// </summary>
    public static void Run(Database db, DateTime now)
    {
        // Comes before the loop because each step's check reads this table, so creating it cannot
        // itself be a recorded step.
        db.PrepareMigrations($"CREATE TABLE IF NOT EXISTS schema_migrations(version {db.Types.Int} PRIMARY KEY, name TEXT NOT NULL, applied_ms {db.Types.Int} NOT NULL)");
        foreach (var step in Steps)
        {
            // One transaction for each step, so its changes and its record are committed or rolled
            // back together. The return inside leaves this lambda alone: a step found applied
            // commits with nothing changed, and the loop moves on to the next.
            db.Write(s =>
            {
                // Must come before the check below. Two processes that looked first and locked
                // afterwards could both find no row and both apply the step.
                db.LockForMigration(s);
                // Checked inside the lock: another process may have applied the step meanwhile.
                if (s.Long("SELECT 1 FROM schema_migrations WHERE version = $1", step.Version) is not null) return;
                step.Apply(s, now);
                // Makes later runs skip the step. Should this insert fail, the step's own changes
                // are undone with it.
                s.Exec("INSERT INTO schema_migrations(version, name, applied_ms) VALUES($1, $2, $3)", step.Version, step.Name, TimeText.ToMs(now));
            });
        }
    }

    /// <summary>Each nickname's key (its lower-case form) in a unique index. Of names already stored that differ
    /// only in case, the first keeps the plain key; later ones keep their name under a key that no one else can take.</summary>
    private static void NicknameKeys(DbSession s, DateTime now)
    {
        // Added without NOT NULL because existing rows have no value yet, and accounts without a
        // nickname keep null; the unique index accepts any number of nulls.
        s.Exec("ALTER TABLE accounts ADD COLUMN nickname_key TEXT");
        // Ordinal, so that two keys count as equal when their characters are identical, not when
        // some culture's rules would match them.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        // Order by id decides who keeps the plain key: the account with the lowest id. Query
        // returns a finished list, so its reader is closed before the updates in the loop begin.
        foreach (var (id, nickname) in s.Query("SELECT id, nickname FROM accounts WHERE nickname IS NOT NULL ORDER BY id", r => (r.GetInt64(0), r.GetString(1))))
        {
            var key = Accounts.AccountService.NicknameKey(nickname);
            // The id is unique, so it tells the clashing names apart. If account 3 is "Bob" and
            // account 7 is "bob", account 3 gets the key "bob" and account 7 gets "bob#7"; neither
            // nickname itself changes.
            if (!taken.Add(key)) key += "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.Exec("UPDATE accounts SET nickname_key = $1 WHERE id = $2", key, id);
        }
        // Built after the keys are filled in and told apart, since creating it over duplicate
        // values would fail and roll the step back. From then on the database itself refuses a
        // second account with the same key.
        s.Exec("CREATE UNIQUE INDEX accounts_nickname_fold ON accounts(nickname_key)");
    }

    /// <summary>Each nickname's confusable skeleton in a unique index. Of names already stored that look alike, the
    /// first keeps the plain skeleton; later ones keep their name under one that no one else can take.</summary>
    private static void NicknameSkeletons(DbSession s, DateTime now)
    {
        // Stands beside nickname_key rather than replacing it, so a nickname has to be unique
        // under both columns. Null again means an account without a nickname.
        s.Exec("ALTER TABLE accounts ADD COLUMN nickname_skeleton TEXT");
        var taken = new HashSet<string>(StringComparer.Ordinal);
        // The lowest id wins here too, but the clashes are worked out afresh: a name that was
        // given a suffixed key in step 4 is compared by its skeleton, without regard to that
        // suffix.
        foreach (var (id, nickname) in s.Query("SELECT id, nickname FROM accounts WHERE nickname IS NOT NULL ORDER BY id", r => (r.GetInt64(0), r.GetString(1))))
        {
            var skeleton = Accounts.NicknameSkeleton.Of(nickname);
            // If accounts 4 and 9 yield the same skeleton, 4 stores it as it is and 9 stores it
            // followed by "#9".
            if (!taken.Add(skeleton)) skeleton += "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.Exec("UPDATE accounts SET nickname_skeleton = $1 WHERE id = $2", skeleton, id);
        }
        // Last for the same reason as the index on nickname_key: the stored values must already be
        // distinct.
        s.Exec("CREATE UNIQUE INDEX accounts_nickname_skeleton ON accounts(nickname_skeleton)");
    }

    /// <summary>Named operators with their sessions, the audit log of their changes, suspended accounts, disabled
    /// coupons, last sign-ins and the per-minute activity counts the console charts.</summary>
    private static string OperatorSchema(SchemaTypes t) => $"""
            ALTER TABLE accounts ADD COLUMN suspended_ms {t.Int};
            ALTER TABLE accounts ADD COLUMN suspended_reason TEXT;
            ALTER TABLE accounts ADD COLUMN last_sign_in_ms {t.Int};
            CREATE INDEX accounts_last_sign_in ON accounts(last_sign_in_ms);
            ALTER TABLE coupons ADD COLUMN disabled_ms {t.Int};
            CREATE TABLE operators(
                id {t.Key},
                name TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                role TEXT NOT NULL CHECK(role IN ('viewer', 'editor', 'owner')),
                created_ms {t.Int} NOT NULL);
            CREATE TABLE operator_sessions(
                token_hash {t.Bytes} PRIMARY KEY,
                operator_id {t.Int} NOT NULL REFERENCES operators(id) ON DELETE CASCADE,
                created_ms {t.Int} NOT NULL,
                expires_ms {t.Int} NOT NULL);
            CREATE INDEX operator_sessions_operator ON operator_sessions(operator_id);
            CREATE TABLE audit_log(
                id {t.Key},
                at_ms {t.Int} NOT NULL,
                actor TEXT NOT NULL,
                action TEXT NOT NULL,
                target TEXT NOT NULL,
                before_value TEXT,
                after_value TEXT);
            CREATE TABLE activity_minutes(
                minute_ms {t.Int} PRIMARY KEY,
                saves {t.Int} NOT NULL,
                sign_ins {t.Int} NOT NULL,
                errors {t.Int} NOT NULL);
            CREATE TABLE console_keys(name TEXT PRIMARY KEY, xml TEXT NOT NULL);
            """;

    /// <summary>The replay behind each board entry (compressed; one per account and period), the winning plays
    /// already counted on the star board, and the refused replays the operator lists.</summary>
    private static string ReplaySchema(SchemaTypes t) => $"""
            CREATE TABLE rank_replays(
                board_id {t.Int} NOT NULL REFERENCES rank_tables(id),
                period TEXT NOT NULL,
                account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                score {t.Int} NOT NULL,
                digest TEXT NOT NULL,
                replay {t.Bytes} NOT NULL,
                created_ms {t.Int} NOT NULL,
                PRIMARY KEY(board_id, period, account_id));
            CREATE INDEX rank_replays_account ON rank_replays(account_id);
            CREATE TABLE replay_wins(
                account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                digest TEXT NOT NULL,
                created_ms {t.Int} NOT NULL,
                PRIMARY KEY(account_id, digest));
            CREATE TABLE replay_refusals(
                id {t.Key},
                account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                board TEXT NOT NULL,
                problem TEXT NOT NULL,
                message TEXT NOT NULL,
                at_ms {t.Int} NOT NULL);
            CREATE INDEX replay_refusals_account ON replay_refusals(account_id, at_ms);
            """;

    /// <summary>
    /// Fills the tables step 1 created with their starting rows. It runs once per database, so a
    /// board added to the definitions later does not reach a database that has this step recorded;
    /// that takes a step of its own. The time is not used and is there to fit the signature of
    /// Apply.
    /// </summary>
    private static void SeedRankTables(DbSession s, DateTime now)
    {
        // Numbers the boards from 0 in the order the definitions list them.
        var position = 0;
        foreach (var board in RankBoardDefinitions.All)
        {
            // The uuid is random, so the same board has a different one in each database. The
            // title column is unique, so two definitions with one title would fail the whole step.
            // "month" and "all" are the two values the period_kind check accepts.
            s.Exec("INSERT INTO rank_tables(uuid, title, table_name, column_name, period_kind, position) VALUES($1, $2, $3, $4, $5, $6)",
                Guid.NewGuid().ToString("D"), board.Title, "RankData", board.Column, board.Monthly ? "month" : "all", position++);
        }
        // The row exists from the start, so an update of the counter finds one to change.
        s.Exec("INSERT INTO counters(name, value) VALUES('rank_seq', 0)");
        s.Exec("INSERT INTO settings(key, value) VALUES('server_status', '0')");
    }

    /// <summary>
    /// Tables come before those that refer to them, such as rank_tables before rank_entries,
    /// because PostgreSQL refuses a reference to a missing table. Most rows that belong to an
    /// account are declared to go with it, but a receipt stays with a null account_id. The index
    /// posts_rank_reward allows a target account one post of kind 2 per board and period. The text
    /// must end with a finished statement, since step 1 appends the ranking's own schema directly
    /// to it.
    /// </summary>
    private static string CoreSchema(SchemaTypes t) => $"""
        CREATE TABLE accounts(
            id {t.Key},
            in_date TEXT NOT NULL UNIQUE,
            gamer_id TEXT NOT NULL UNIQUE,
            nickname TEXT UNIQUE,
            country_code TEXT,
            subscription_type TEXT NOT NULL,
            created_ms {t.Int} NOT NULL,
            withdraw_ms {t.Int});
        CREATE INDEX accounts_withdraw ON accounts(withdraw_ms) WHERE withdraw_ms IS NOT NULL;

        CREATE TABLE guest_credentials(
            id_hash {t.Bytes} PRIMARY KEY,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE);
        CREATE INDEX guest_credentials_account ON guest_credentials(account_id);

        CREATE TABLE federated_identities(
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            linked_ms {t.Int} NOT NULL,
            PRIMARY KEY(provider, subject));
        CREATE INDEX federated_identities_account ON federated_identities(account_id);

        CREATE TABLE sessions(
            token_hash {t.Bytes} PRIMARY KEY,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_ms {t.Int} NOT NULL,
            expires_ms {t.Int} NOT NULL);
        CREATE INDEX sessions_account ON sessions(account_id);

        CREATE TABLE player_rows(
            id {t.Key},
            in_date TEXT NOT NULL UNIQUE,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            table_name TEXT NOT NULL,
            columns TEXT NOT NULL,
            created_ms {t.Int} NOT NULL,
            updated_ms {t.Int} NOT NULL);
        CREATE INDEX player_rows_owner ON player_rows(account_id, table_name, id);

        CREATE TABLE server_table_files(
            file_id {t.Key},
            table_name TEXT NOT NULL,
            content_hash TEXT NOT NULL,
            typed_rows TEXT NOT NULL,
            row_count {t.Int} NOT NULL,
            published_ms {t.Int} NOT NULL);
        CREATE TABLE server_tables(
            name TEXT PRIMARY KEY,
            file_id {t.Int} NOT NULL REFERENCES server_table_files(file_id),
            updated_ms {t.Int} NOT NULL);

        CREATE TABLE settings(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE counters(name TEXT PRIMARY KEY, value {t.Int} NOT NULL);

        CREATE TABLE rank_tables(
            id {t.Key},
            uuid TEXT NOT NULL UNIQUE,
            title TEXT NOT NULL UNIQUE,
            table_name TEXT NOT NULL,
            column_name TEXT NOT NULL,
            period_kind TEXT NOT NULL CHECK(period_kind IN ('all', 'month')),
            position {t.Int} NOT NULL);
        CREATE TABLE rank_entries(
            board_id {t.Int} NOT NULL REFERENCES rank_tables(id),
            period TEXT NOT NULL,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            score {t.Int} NOT NULL,
            reached_seq {t.Int} NOT NULL,
            PRIMARY KEY(board_id, period, account_id));
        CREATE INDEX rank_entries_order ON rank_entries(board_id, period, score DESC, reached_seq);
        CREATE INDEX rank_entries_account ON rank_entries(account_id);
        CREATE TABLE rank_versions(
            board_id {t.Int} NOT NULL,
            period TEXT NOT NULL,
            version {t.Int} NOT NULL,
            PRIMARY KEY(board_id, period));
        CREATE TABLE settlements(
            board_id {t.Int} NOT NULL REFERENCES rank_tables(id),
            period TEXT NOT NULL,
            state TEXT NOT NULL CHECK(state IN ('running', 'done')),
            cursor_score {t.Int},
            cursor_seq {t.Int},
            cursor_rank {t.Int} NOT NULL DEFAULT 0,
            started_ms {t.Int} NOT NULL,
            finished_ms {t.Int},
            PRIMARY KEY(board_id, period));
        CREATE TABLE rank_results(
            board_id {t.Int} NOT NULL REFERENCES rank_tables(id),
            period TEXT NOT NULL,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            rank {t.Int} NOT NULL,
            score {t.Int} NOT NULL,
            PRIMARY KEY(board_id, period, account_id));
        CREATE INDEX rank_results_account ON rank_results(account_id);

        CREATE TABLE posts(
            id {t.Key},
            in_date TEXT NOT NULL UNIQUE,
            kind {t.Int} NOT NULL,
            title TEXT NOT NULL,
            content TEXT NOT NULL,
            items TEXT NOT NULL,
            target_account_id {t.Int} REFERENCES accounts(id) ON DELETE CASCADE,
            rank_board_id {t.Int} REFERENCES rank_tables(id),
            rank_period TEXT,
            rank_type TEXT,
            created_ms {t.Int} NOT NULL,
            expires_ms {t.Int} NOT NULL);
        CREATE INDEX posts_list ON posts(kind, target_account_id, expires_ms);
        CREATE INDEX posts_target ON posts(target_account_id);
        CREATE UNIQUE INDEX posts_rank_reward ON posts(rank_board_id, rank_period, target_account_id) WHERE kind = 2;
        CREATE TABLE post_claims(
            post_id {t.Int} NOT NULL REFERENCES posts(id) ON DELETE CASCADE,
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            claimed_ms {t.Int} NOT NULL,
            PRIMARY KEY(post_id, account_id));
        CREATE INDEX post_claims_account ON post_claims(account_id);

        CREATE TABLE coupons(
            id {t.Key},
            code TEXT NOT NULL UNIQUE,
            items TEXT NOT NULL,
            per_account {t.Int} NOT NULL,
            total_limit {t.Int},
            used_total {t.Int} NOT NULL DEFAULT 0,
            created_ms {t.Int} NOT NULL,
            expires_ms {t.Int});
        CREATE TABLE coupon_uses(
            coupon_id {t.Int} NOT NULL REFERENCES coupons(id),
            account_id {t.Int} NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            use_no {t.Int} NOT NULL,
            used_ms {t.Int} NOT NULL,
            PRIMARY KEY(coupon_id, account_id, use_no));
        CREATE INDEX coupon_uses_account ON coupon_uses(account_id);

        CREATE TABLE receipts(
            transaction_id TEXT PRIMARY KEY,
            account_id {t.Int} REFERENCES accounts(id) ON DELETE SET NULL,
            product_id TEXT NOT NULL,
            description TEXT NOT NULL,
            validated_ms {t.Int} NOT NULL);
        CREATE INDEX receipts_account ON receipts(account_id);

        CREATE TABLE push_tokens(
            account_id {t.Int} PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            token TEXT NOT NULL,
            registered_ms {t.Int} NOT NULL);
        """;
}
