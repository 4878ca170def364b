-- Kept for the schema version given to identities and names, which come in with their own branch.
SELECT 1;
