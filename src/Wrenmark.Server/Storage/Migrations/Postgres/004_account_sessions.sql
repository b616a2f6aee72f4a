CREATE TABLE account_sessions (
    id_hash bytea PRIMARY KEY,
    account_id bigint NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    sealed bytea NOT NULL,
    lobby text,
    unsaved_ms bigint NOT NULL,
    last_seen bigint NOT NULL
);
CREATE INDEX account_sessions_account ON account_sessions(account_id);
CREATE INDEX account_sessions_seen ON account_sessions(last_seen);
