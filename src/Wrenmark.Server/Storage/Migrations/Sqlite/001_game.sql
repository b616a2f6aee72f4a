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
