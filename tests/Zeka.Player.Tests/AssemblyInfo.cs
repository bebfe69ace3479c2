// The host's managers (their Instance accessors), the script environment and the bridges' script
// tables are process-wide, as the host's classes define them, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
