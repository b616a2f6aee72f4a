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
