-- Rewarded views the ad routes handed out and saw through; the ad bonus takes one each.
CREATE TABLE ad_views (
    ticket_hash bytea PRIMARY KEY,
    player_id bigint NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    seconds integer NOT NULL,
    issued_at bigint NOT NULL,
    completed_at bigint,
    claimed_at bigint
);
CREATE INDEX ad_views_player ON ad_views(player_id, completed_at);
