/*
 * Borrows the parent terminal before the app can print anything, then exits with the app's code.
 */
using Pulp;

WindowsConsole.AttachToParent();
return App.Start(args);
