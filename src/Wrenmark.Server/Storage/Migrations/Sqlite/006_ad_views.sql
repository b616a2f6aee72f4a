-- Rewarded views the ad routes handed out and saw through; the ad bonus takes one each.
CREATE TABLE ad_views (
    ticket_hash BLOB PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    seconds INTEGER NOT NULL,
    issued_at INTEGER NOT NULL,
    completed_at INTEGER,
    claimed_at INTEGER
);
CREATE INDEX ad_views_player ON ad_views(player_id, completed_at);
