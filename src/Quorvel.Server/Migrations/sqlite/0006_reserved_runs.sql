-- Kept for the schema version given to dealt runs, which come in with their own branch.
SELECT 1;
