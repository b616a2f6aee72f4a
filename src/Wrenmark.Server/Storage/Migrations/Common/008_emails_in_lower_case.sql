-- E-mails are kept in lower case and compared whatever their case. A row with a twin that differs only
-- in case (possible on PostgreSQL before this) is left as it is: the server names such players to the
-- operator at every start. The concatenation drops SQLite's NOCASE, so the test sees the case.
UPDATE players SET email = lower(email) WHERE email IS NOT NULL AND lower(email) <> (email || '')
    AND NOT EXISTS (SELECT 1 FROM players o WHERE o.id <> players.id AND lower(o.email) = lower(players.email));
CREATE INDEX players_email_lower ON players(lower(email));