-- Held for the dealt runs' tables, which come with the run referee; nothing of its own here.
SELECT 1;
