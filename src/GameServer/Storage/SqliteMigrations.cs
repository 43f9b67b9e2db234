namespace GameServer.Storage;

/// <summary>The database's versions in order; the file's user_version says how many have run.</summary>
internal static class SqliteMigrations
{
    /// <summary>Each entry moves the schema one version up; append, never edit one that has shipped.</summary>
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            account_idx INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id TEXT NOT NULL UNIQUE,
            account_name TEXT NOT NULL DEFAULT '',
            platform_type TEXT NOT NULL DEFAULT '',
            country TEXT NOT NULL DEFAULT '',
            language TEXT NOT NULL DEFAULT '',
            timezone TEXT NOT NULL DEFAULT '',
            device_model TEXT NOT NULL DEFAULT '',
            device_os_ver TEXT NOT NULL DEFAULT '',
            token_hash BLOB UNIQUE,
            created_at TEXT NOT NULL,
            last_login_at TEXT NOT NULL
        );
        CREATE TABLE links (
            platform_type TEXT NOT NULL,
            identity TEXT NOT NULL,
            shown_id TEXT NOT NULL DEFAULT '',
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            linked_at TEXT NOT NULL,
            PRIMARY KEY (platform_type, identity)
        );
        CREATE INDEX links_by_account ON links(account_idx);
        CREATE TABLE superseded_tokens (
            token_hash BLOB PRIMARY KEY,
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx)
        );
        CREATE TABLE players (
            account_idx INTEGER PRIMARY KEY REFERENCES accounts(account_idx),
            portrait INTEGER NOT NULL,
            level INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            tuts INTEGER NOT NULL,
            gold INTEGER NOT NULL,
            gem INTEGER NOT NULL,
            parts INTEGER NOT NULL,
            bullet INTEGER NOT NULL,
            wave INTEGER NOT NULL,
            level1 INTEGER NOT NULL,
            level2 INTEGER NOT NULL,
            level3 INTEGER NOT NULL,
            level4 INTEGER NOT NULL,
            level5 INTEGER NOT NULL,
            items_uploaded INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE items (
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            seq INTEGER NOT NULL,
            item_type INTEGER NOT NULL,
            item_id INTEGER NOT NULL,
            item_sub_id INTEGER NOT NULL,
            item_qty INTEGER NOT NULL,
            item_reserve_qty INTEGER NOT NULL,
            level INTEGER NOT NULL,
            exclude INTEGER NOT NULL,
            PRIMARY KEY (account_idx, seq)
        );
        """,
        """
        ALTER TABLE players ADD COLUMN last_report_at TEXT NOT NULL DEFAULT '';
        CREATE TABLE answers (
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            key TEXT NOT NULL,
            body_hash BLOB NOT NULL,
            token_hash BLOB NOT NULL,
            answer BLOB NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (account_idx, key)
        );
        CREATE INDEX answers_by_age ON answers(created_at);
        CREATE TABLE purchases (
            transaction_id TEXT PRIMARY KEY,
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            token_hash BLOB NOT NULL,
            answer BLOB NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE grants (
            grant_id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            action INTEGER NOT NULL,
            items TEXT NOT NULL,
            created_at TEXT NOT NULL,
            used_at TEXT
        );
        CREATE INDEX grants_open ON grants(account_idx) WHERE used_at IS NULL;
        CREATE TABLE once_flags (
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            flag TEXT NOT NULL,
            set_at TEXT NOT NULL,
            PRIMARY KEY (account_idx, flag)
        );
        """,
        """
        CREATE TABLE live (
            account_idx INTEGER PRIMARY KEY REFERENCES accounts(account_idx),
            doc TEXT NOT NULL DEFAULT '',
            points INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE season_scores (
            season INTEGER NOT NULL,
            grp INTEGER NOT NULL,
            account_idx INTEGER NOT NULL REFERENCES accounts(account_idx),
            score INTEGER NOT NULL,
            PRIMARY KEY (season, grp, account_idx)
        );
        CREATE INDEX season_rank ON season_scores(season, grp, score DESC);
        """,
        """
        ALTER TABLE players ADD COLUMN last_wave_at TEXT;
        """,
        """
        ALTER TABLE superseded_tokens ADD COLUMN superseded_at TEXT NOT NULL DEFAULT '';
        UPDATE superseded_tokens SET superseded_at = strftime('%Y-%m-%d %H:%M:%S', 'now');
        """,
    ];
}
