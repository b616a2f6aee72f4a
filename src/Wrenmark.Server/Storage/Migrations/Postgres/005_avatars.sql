-- Pictures live with the rest, so any instance serves any player's avatar.
CREATE TABLE avatars (
    name text PRIMARY KEY,
    player_id bigint NOT NULL REFERENCES players(id),
    picture bytea NOT NULL,
    created_at bigint NOT NULL
);
