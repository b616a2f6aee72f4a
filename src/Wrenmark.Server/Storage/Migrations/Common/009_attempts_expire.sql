-- Counters with windows of different lengths share the table, so each row says when it runs out.
ALTER TABLE attempts ADD COLUMN expires_at bigint NOT NULL DEFAULT 0;
UPDATE attempts SET expires_at = window_start + 900000;
DROP INDEX attempts_window;
CREATE INDEX attempts_expiry ON attempts(expires_at);