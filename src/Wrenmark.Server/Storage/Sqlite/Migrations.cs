namespace Wrenmark.Server.Storage.Sqlite;

/// <summary>Schema steps in order; a database records how many it has applied and runs the rest at start.</summary>
internal static class Migrations
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            email TEXT COLLATE NOCASE UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER NOT NULL DEFAULT 0,
            device_id TEXT UNIQUE,
            incognito INTEGER NOT NULL,
            is_free_version INTEGER NOT NULL DEFAULT 1,
            balance_coins INTEGER NOT NULL DEFAULT 0 CHECK (balance_coins >= 0),
            balance_eggs INTEGER NOT NULL DEFAULT 0 CHECK (balance_eggs >= 0),
            ad_bonus_counter INTEGER NOT NULL,
            ad_bonus_renew_at INTEGER,
            gift_day TEXT,
            promo_code TEXT UNIQUE,
            avatar TEXT,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE tokens (
            hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX tokens_player ON tokens(player_id);
        CREATE TABLE ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            coins_delta INTEGER NOT NULL,
            eggs_delta INTEGER NOT NULL,
            coins_after INTEGER NOT NULL,
            eggs_after INTEGER NOT NULL,
            reason TEXT NOT NULL,
            reference TEXT,
            at INTEGER NOT NULL
        );
        CREATE INDEX ledger_player ON ledger(player_id);
        CREATE TABLE chicken_types (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            coin_price INTEGER NOT NULL CHECK (coin_price >= 0),
            usd_cents INTEGER NOT NULL CHECK (usd_cents >= 0),
            spawn_eggs INTEGER NOT NULL CHECK (spawn_eggs >= 0),
            ingame_id INTEGER UNIQUE,
            color TEXT NOT NULL,
            status INTEGER NOT NULL
        );
        CREATE TABLE cells (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            pos_x INTEGER NOT NULL,
            pos_y INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            UNIQUE (player_id, pos_x, pos_y)
        );
        CREATE TABLE player_chickens (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            cell_id INTEGER NOT NULL UNIQUE REFERENCES cells(id),
            chicken_type_id INTEGER NOT NULL REFERENCES chicken_types(id),
            laid_from INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE invoices (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            key TEXT NOT NULL UNIQUE,
            player_id INTEGER NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            payment_system TEXT NOT NULL,
            usd_cents INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            pos_x INTEGER,
            pos_y INTEGER,
            chicken_type_id INTEGER REFERENCES chicken_types(id),
            cell_id INTEGER REFERENCES cells(id),
            status TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            settled_at INTEGER
        );
        CREATE TABLE withdrawals (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            coins INTEGER NOT NULL,
            payment_system TEXT NOT NULL,
            account TEXT NOT NULL,
            status TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE subscriptions (
            subscriber_id INTEGER PRIMARY KEY REFERENCES players(id),
            owner_id INTEGER NOT NULL REFERENCES players(id),
            created_at INTEGER NOT NULL
        );
        CREATE INDEX subscriptions_owner ON subscriptions(owner_id);
        CREATE TABLE actions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            title TEXT NOT NULL,
            descr TEXT NOT NULL,
            start_unix INTEGER NOT NULL,
            end_unix INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE password_resets (
            hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            expires_at INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0
        );
        INSERT INTO chicken_types (name, coin_price, usd_cents, spawn_eggs, ingame_id, color, status) VALUES
            ('Brown Hen', 1000, 99, 1, 1, '#C68642', 1),
            ('Spotted Hen', 3000, 299, 3, 2, '#9AA5B1', 1),
            ('Leghorn', 6000, 599, 7, 3, '#F5F0E1', 1),
            ('Silkie', 12000, 1199, 15, 4, '#E8B4D8', 1),
            ('Golden Hen', 25000, 1999, 35, -1, '#FFD700', 1),
            ('Old Barn Hen', 500, 49, 1, 5, '#7A5230', 0);
        """,
        """
        CREATE TABLE attempts (
            key TEXT PRIMARY KEY,
            window_start INTEGER NOT NULL,
            tries INTEGER NOT NULL
        );
        CREATE INDEX attempts_window ON attempts(window_start);
        """,
        // The account and chat server.
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            username TEXT NOT NULL,
            mail TEXT NOT NULL,
            name TEXT NOT NULL,
            icon TEXT NOT NULL DEFAULT '',
            password_hash BLOB NOT NULL,
            password_salt BLOB NOT NULL,
            password_iterations INTEGER NOT NULL,
            role INTEGER NOT NULL,
            banned INTEGER NOT NULL DEFAULT 0,
            minutes_played REAL NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER,
            previous_login_at INTEGER
        );
        CREATE UNIQUE INDEX accounts_username ON accounts(lower(username));
        CREATE UNIQUE INDEX accounts_mail ON accounts(lower(mail));
        CREATE TABLE account_resets (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            hash BLOB NOT NULL,
            salt BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE achievements (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            percent INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, name)
        );
        CREATE TABLE abuse_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            reporter_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            message TEXT NOT NULL,
            screenshot TEXT NOT NULL,
            done INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE news (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            title TEXT NOT NULL,
            text TEXT NOT NULL,
            author_id INTEGER REFERENCES accounts(id) ON DELETE SET NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE lobbies (
            id TEXT PRIMARY KEY,
            host_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE chat_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            lobby_id TEXT NOT NULL REFERENCES lobbies(id) ON DELETE CASCADE,
            sender_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            text TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX chat_messages_lobby ON chat_messages(lobby_id, id);
        """,
        """
        CREATE TABLE account_sessions (
            id_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            sealed BLOB NOT NULL,
            lobby TEXT,
            unsaved_ms INTEGER NOT NULL,
            last_seen INTEGER NOT NULL
        );
        CREATE INDEX account_sessions_account ON account_sessions(account_id);
        CREATE INDEX account_sessions_seen ON account_sessions(last_seen);
        """,
        // Pictures live with the rest, so any instance serves any player's avatar.
        """
        CREATE TABLE avatars (
            name TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            picture BLOB NOT NULL,
            created_at INTEGER NOT NULL
        );
        """,
        // Rewarded views the ad routes handed out and saw through; the ad bonus takes one each.
        """
        CREATE TABLE ad_views (
            ticket_hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            seconds INTEGER NOT NULL,
            issued_at INTEGER NOT NULL,
            completed_at INTEGER,
            claimed_at INTEGER
        );
        CREATE INDEX ad_views_player ON ad_views(player_id, completed_at);
        """,
        // A player's chat session lasts as long as the game token it logged in with.
        "ALTER TABLE account_sessions ADD COLUMN token_hash BLOB;",
        CommonSteps.EmailsInLowerCase,
        CommonSteps.AttemptsExpire,
        CommonSteps.WithdrawableCoins,
    ];
}
