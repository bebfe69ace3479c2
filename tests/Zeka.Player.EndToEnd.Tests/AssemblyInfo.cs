// The players started as processes of their own share nothing in this process and run beside the
// rest; the in-process sessions share the engine's and the host's process-wide state and run one
// at a time, in one collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
