// Engine statics are process-wide and the window tests share one virtual display: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
