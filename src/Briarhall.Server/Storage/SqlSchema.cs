namespace Briarhall.Server.Storage;

/// <summary>
/// The schema, one list of statements per version. Both databases read the same statements;
/// "{id}" stands for the dialect's auto-numbered key column.
/// </summary>
internal static class SqlSchema
{
    public static readonly IReadOnlyList<IReadOnlyList<string>> Versions =
    [
        // 1
        [
            """
            CREATE TABLE accounts (
                id {id},
                service TEXT NOT NULL,
                uid TEXT NOT NULL,
                first_name TEXT NOT NULL,
                last_name TEXT NOT NULL,
                home_name TEXT NOT NULL,
                group_name TEXT NOT NULL,
                version TEXT NOT NULL,
                coins BIGINT NOT NULL CHECK (coins >= 0),
                slots BIGINT NOT NULL,
                push_token TEXT,
                created_ms BIGINT NOT NULL,
                UNIQUE (service, uid))
            """,
            // state: 0 unused, 1 used by a record, 2 given back, 3 unused and just taken (the SQLite writer makes these 0 in bulk)
            """
            CREATE TABLE spends (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                amount BIGINT NOT NULL,
                state BIGINT NOT NULL,
                created_ms BIGINT NOT NULL,
                settled_ms BIGINT,
                used_for TEXT)
            """,
            "CREATE INDEX spends_unused ON spends (account_id, state, amount)",
            "CREATE INDEX spends_stale ON spends (state, created_ms)",
            "CREATE TABLE account_lists (list_name TEXT NOT NULL, uid TEXT NOT NULL, PRIMARY KEY (list_name, uid))",
            """
            CREATE TABLE scripts (
                lang TEXT NOT NULL, story TEXT NOT NULL, chr BIGINT NOT NULL, episode BIGINT NOT NULL,
                title TEXT NOT NULL, content TEXT NOT NULL, is_test BIGINT NOT NULL,
                PRIMARY KEY (lang, story, episode, chr))
            """,
            """
            CREATE TABLE previews (
                lang TEXT NOT NULL, story TEXT NOT NULL, chr BIGINT NOT NULL, episode BIGINT NOT NULL,
                title TEXT NOT NULL, preview TEXT NOT NULL, is_test BIGINT NOT NULL,
                PRIMARY KEY (lang, story, episode, chr))
            """,
            """
            CREATE TABLE catalogue (
                ch BIGINT NOT NULL, category TEXT NOT NULL, item TEXT NOT NULL, price BIGINT NOT NULL,
                is_story BIGINT NOT NULL, sort_order BIGINT NOT NULL, is_test BIGINT NOT NULL,
                PRIMARY KEY (ch, category, item))
            """,
            "CREATE TABLE notices (mode TEXT PRIMARY KEY, body TEXT NOT NULL)",
            "CREATE TABLE news (sort_order BIGINT PRIMARY KEY, title TEXT NOT NULL, banner TEXT NOT NULL, link TEXT NOT NULL)",
            """
            CREATE TABLE opened_episodes (
                account_id BIGINT NOT NULL REFERENCES accounts (id), lang TEXT NOT NULL, story TEXT NOT NULL,
                ch BIGINT NOT NULL, ep BIGINT NOT NULL, opened_ms BIGINT NOT NULL,
                PRIMARY KEY (account_id, lang, story, ch, ep))
            """,
            """
            CREATE TABLE saves (
                account_id BIGINT NOT NULL REFERENCES accounts (id), lang TEXT NOT NULL, slot BIGINT NOT NULL,
                story TEXT NOT NULL, ch TEXT NOT NULL, ep TEXT NOT NULL, location BIGINT NOT NULL,
                ch_name TEXT NOT NULL, cur_place TEXT NOT NULL, cur_script TEXT NOT NULL, cur_bg TEXT NOT NULL,
                cur_sound TEXT NOT NULL, cur_sub TEXT NOT NULL, cur_ch TEXT NOT NULL, cur_clothes TEXT NOT NULL,
                cur_clothes2 TEXT NOT NULL, cur_clothes3 TEXT NOT NULL, saved_ms BIGINT NOT NULL,
                PRIMARY KEY (account_id, lang, slot))
            """,
            """
            CREATE TABLE gallery (
                id {id}, account_id BIGINT NOT NULL REFERENCES accounts (id), kind TEXT NOT NULL, name TEXT NOT NULL,
                unlocked_ms BIGINT NOT NULL, UNIQUE (account_id, kind, name))
            """,
            """
            CREATE TABLE owned_items (
                account_id BIGINT NOT NULL REFERENCES accounts (id), ch BIGINT NOT NULL, category TEXT NOT NULL,
                item TEXT NOT NULL, bought_ms BIGINT NOT NULL, PRIMARY KEY (account_id, ch, category, item))
            """,
            """
            CREATE TABLE rewards (
                account_id BIGINT NOT NULL REFERENCES accounts (id), reward TEXT NOT NULL, coins BIGINT NOT NULL,
                claimed_ms BIGINT NOT NULL, PRIMARY KEY (account_id, reward))
            """,
            "CREATE TABLE push_queue (id {id}, target_uid TEXT, message TEXT NOT NULL, queued_ms BIGINT NOT NULL, sent_ms BIGINT)",
        ],

        // 2: an admin test variant of an episode sits beside the live one under the same story, character and episode.
        [
            """
            CREATE TABLE scripts_v2 (
                lang TEXT NOT NULL, story TEXT NOT NULL, chr BIGINT NOT NULL, episode BIGINT NOT NULL,
                title TEXT NOT NULL, content TEXT NOT NULL, is_test BIGINT NOT NULL,
                PRIMARY KEY (lang, story, episode, chr, is_test))
            """,
            "INSERT INTO scripts_v2 SELECT lang, story, chr, episode, title, content, is_test FROM scripts",
            "DROP TABLE scripts",
            "ALTER TABLE scripts_v2 RENAME TO scripts",
            """
            CREATE TABLE previews_v2 (
                lang TEXT NOT NULL, story TEXT NOT NULL, chr BIGINT NOT NULL, episode BIGINT NOT NULL,
                title TEXT NOT NULL, preview TEXT NOT NULL, is_test BIGINT NOT NULL,
                PRIMARY KEY (lang, story, episode, chr, is_test))
            """,
            "INSERT INTO previews_v2 SELECT lang, story, chr, episode, title, preview, is_test FROM previews",
            "DROP TABLE previews",
            "ALTER TABLE previews_v2 RENAME TO previews",
            // Under the old key a test row could have replaced its live row: load both sections again.
            "DELETE FROM meta WHERE meta_key IN ('seed.scripts', 'seed.previews')",
        ],

        // 3: push registration tokens, shared by every server instance, kept by their hash. A token
        // lapses at expires_ms: soon after registering until its device opens a stream, then at the
        // end of its full life (lifetime_ms).
        [
            """
            CREATE TABLE push_tokens (
                token_hash TEXT PRIMARY KEY, address TEXT NOT NULL, expires_ms BIGINT NOT NULL, lifetime_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX push_tokens_address ON push_tokens (address, expires_ms)",
            "CREATE INDEX push_tokens_expiry ON push_tokens (expires_ms)",
        ],

        // 4: a token is found by its key, which grows with time, so a new one is written beside the
        // last ones whatever the number stored; its secret part is kept by its hash. Tokens of the
        // earlier form are dropped: their devices register again.
        [
            "DROP TABLE push_tokens",
            """
            CREATE TABLE push_tokens (
                token_key TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, address TEXT NOT NULL,
                expires_ms BIGINT NOT NULL, lifetime_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX push_tokens_address ON push_tokens (address, expires_ms)",
            "CREATE INDEX push_tokens_expiry ON push_tokens (expires_ms)",
        ],

        // 5: carrying an account to another device. A code is kept only by its hash, one per account;
        // an id whose account went elsewhere is remembered, so its old device can be told; wrong codes
        // are counted per device and per address.
        [
            """
            CREATE TABLE transfer_codes (
                account_id BIGINT PRIMARY KEY REFERENCES accounts (id), code_hash TEXT NOT NULL UNIQUE, expires_ms BIGINT NOT NULL)
            """,
            "CREATE TABLE moved_accounts (service TEXT NOT NULL, uid TEXT NOT NULL, moved_ms BIGINT NOT NULL, PRIMARY KEY (service, uid))",
            "CREATE TABLE transfer_refusals (who TEXT NOT NULL, at_ms BIGINT NOT NULL)",
            "CREATE INDEX transfer_refusals_who ON transfer_refusals (who, at_ms)",
        ],

        // 6: the unused spends get indexes of their own. A paid record looks for its account's unused spend
        // and the refund sweep for the oldest unused ones; the indexes over every spend led the planner to
        // read every recent unused spend of every account for one record.
        [
            "DROP INDEX spends_unused",
            "DROP INDEX spends_stale",
            "CREATE INDEX spends_open ON spends (account_id, amount, id) WHERE state = 0",
            "CREATE INDEX spends_open_age ON spends (created_ms) WHERE state = 0",
        ],

        // 7: spends just taken, in the order taken. The SQLite writer records spends with state 3 and moves
        // thousands of them at once into the index of unused spends by account: spends of many accounts
        // recorded one batch at a time dirtied a page of that index per account at every commit.
        [
            "CREATE INDEX spends_fresh ON spends (id) WHERE state = 3",
        ],
    ];
}
