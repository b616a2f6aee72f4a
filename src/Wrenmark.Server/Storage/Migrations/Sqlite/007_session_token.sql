-- A player's chat session lasts as long as the game token it logged in with.
ALTER TABLE account_sessions ADD COLUMN token_hash BLOB;
