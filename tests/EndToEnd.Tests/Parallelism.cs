// xvfb-run -a picks a free display number without a lock, so two window tests starting at once can land on
// the same number and one app fails to open its display. Window tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
