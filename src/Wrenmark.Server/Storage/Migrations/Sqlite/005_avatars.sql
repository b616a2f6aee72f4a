-- Pictures live with the rest, so any instance serves any player's avatar.
CREATE TABLE avatars (
    name TEXT PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players(id),
    picture BLOB NOT NULL,
    created_at INTEGER NOT NULL
);
