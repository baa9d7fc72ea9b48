// Each engine keeps its own state, so test classes run side by side; the few that touch what the
// process still shares are in the ProcessWide collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
