using Pulp;

return App.Start(args);
