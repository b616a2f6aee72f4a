CREATE TABLE attempts (
    key TEXT PRIMARY KEY,
    window_start INTEGER NOT NULL,
    tries INTEGER NOT NULL
);
CREATE INDEX attempts_window ON attempts(window_start);
