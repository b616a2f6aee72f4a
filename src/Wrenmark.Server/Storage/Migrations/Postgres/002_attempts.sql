CREATE TABLE attempts (
    key text PRIMARY KEY,
    window_start bigint NOT NULL,
    tries integer NOT NULL
);
CREATE INDEX attempts_window ON attempts(window_start);
